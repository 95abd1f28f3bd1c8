using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests;

/// <summary>A null device that counts texture uploads and keeps the last uploaded area.</summary>
internal sealed class CountingDevice : NullRenderDevice
{
    public int textureUploads { get; private set; }
    public DeviceRect lastUpload { get; private set; }
    public int bufferUploads { get; private set; }

    protected override void UpdateTextureCore(int texture, DeviceRect area, ReadOnlySpan<byte> rgba)
    {
        textureUploads++;
        lastUpload = area;
    }

    protected override void UpdateBufferCore(int buffer, bool isIndexBuffer, int offsetInBytes, ReadOnlySpan<byte> data) => bufferUploads++;
}
