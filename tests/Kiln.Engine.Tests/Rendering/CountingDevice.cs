using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests;

/// <summary>A null device that counts uploads and keeps the last uploaded area, depth mask and clear.</summary>
internal sealed class CountingDevice : NullRenderDevice
{
    public int textureUploads { get; private set; }
    public DeviceRect lastUpload { get; private set; }
    public int bufferUploads { get; private set; }

    /// <summary>The depth mask as the backend was last told.</summary>
    public bool? depthWrite { get; private set; }

    public ClearFlags lastClear { get; private set; }

    protected override void UpdateTextureCore(int texture, DeviceRect area, ReadOnlySpan<byte> rgba)
    {
        textureUploads++;
        lastUpload = area;
    }

    protected override void SetDepthCore(CompareFunction test, bool write) => depthWrite = write;

    protected override void ClearCore(ClearFlags flags, System.Numerics.Vector4 color, float depth) => lastClear = flags;

    protected override void UpdateBufferCore(int buffer, bool isIndexBuffer, int offsetInBytes, ReadOnlySpan<byte> data) => bufferUploads++;
}
