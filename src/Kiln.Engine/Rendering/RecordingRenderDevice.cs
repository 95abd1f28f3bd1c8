using System.Runtime.InteropServices;

namespace Kiln.Engine.Rendering;

/// <summary>
/// The headless device: draws nothing, keeps a <see cref="DrawItem"/> of every draw in order and the contents of
/// its buffers, so tests can check what would be drawn. The recording is bounded: draws past
/// <see cref="RecordLimit"/> since the last clear (code drawing without frames, which nothing clears) are only
/// counted.
/// </summary>
public sealed class RecordingRenderDevice : NullRenderDevice
{
    /// <summary>The most draws kept between two clears.</summary>
    public const int RecordLimit = 1 << 16;

    private readonly List<DrawItem> items = [];
    private readonly Dictionary<int, byte[]> buffers = [];

    public RecordingRenderDevice(int width = 1280, int height = 720) : base(width, height)
    {
    }

    public IReadOnlyList<DrawItem> DrawItems => items;

    /// <summary>Draws since the last clear that the recording had no room for.</summary>
    public int DroppedDraws { get; private set; }

    /// <summary>Forgets the recorded draws (a headless host does this at the start of each frame).</summary>
    public void ClearRecording()
    {
        items.Clear();
        DroppedDraws = 0;
    }

    /// <summary>The vertices last written to a vertex buffer.</summary>
    public MeshVertex[] GetVertices(BufferHandle buffer) =>
        buffers.TryGetValue(buffer.Id, out var bytes) ? MemoryMarshal.Cast<byte, MeshVertex>(bytes).ToArray() : [];

    /// <summary>The indices last written to an index buffer.</summary>
    public int[] GetIndices(BufferHandle buffer) =>
        buffers.TryGetValue(buffer.Id, out var bytes) ? MemoryMarshal.Cast<byte, int>(bytes).ToArray() : [];

    protected override bool RecordsDraws => true;

    protected override void OnDraw(DrawItem item)
    {
        if (items.Count < RecordLimit)
        {
            items.Add(item);
        }
        else
        {
            DroppedDraws++;
        }
    }

    protected override int CreateBufferCore(bool isIndexBuffer, int sizeInBytes, BufferUsage usage)
    {
        var id = base.CreateBufferCore(isIndexBuffer, sizeInBytes, usage);
        buffers[id] = new byte[sizeInBytes];
        return id;
    }

    protected override void UpdateBufferCore(int buffer, bool isIndexBuffer, int offsetInBytes, ReadOnlySpan<byte> data)
    {
        if (buffers.TryGetValue(buffer, out var bytes) && offsetInBytes + data.Length <= bytes.Length)
        {
            data.CopyTo(bytes.AsSpan(offsetInBytes));
        }
    }

    protected override void DestroyBufferCore(int buffer, bool isIndexBuffer) => buffers.Remove(buffer);
}
