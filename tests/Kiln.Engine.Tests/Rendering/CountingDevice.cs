using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests;

/// <summary>A null device that counts uploads and keeps the last uploaded area, depth mask and clear.</summary>
internal sealed class CountingDevice : NullRenderDevice
{
    public int TextureUploads { get; private set; }
    public DeviceRect LastUpload { get; private set; }
    public int BufferUploads { get; private set; }

    /// <summary>The depth mask as the backend was last told.</summary>
    public bool? DepthWrite { get; private set; }

    public ClearFlags LastClear { get; private set; }

    protected override void UpdateTextureCore(int texture, DeviceRect area, ReadOnlySpan<byte> rgba)
    {
        TextureUploads++;
        LastUpload = area;
    }

    protected override void SetDepthCore(CompareFunction test, bool write) => DepthWrite = write;

    protected override void ClearCore(ClearFlags flags, System.Numerics.Vector4 color, float depth) => LastClear = flags;

    protected override void UpdateBufferCore(int buffer, bool isIndexBuffer, int offsetInBytes, ReadOnlySpan<byte> data) => BufferUploads++;
}
