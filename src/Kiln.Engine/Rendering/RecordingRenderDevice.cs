namespace Kiln.Engine.Rendering;

/// <summary>The headless device: draws nothing and keeps a <see cref="DrawItem"/> of every draw, in order.</summary>
public sealed class RecordingRenderDevice : NullRenderDevice
{
    private readonly List<DrawItem> _items = [];

    public RecordingRenderDevice(int width = 1280, int height = 720) : base(width, height)
    {
    }

    public IReadOnlyList<DrawItem> drawItems => _items;

    /// <summary>Forgets the recorded draws (a headless host does this at the start of each frame).</summary>
    public void ClearRecording() => _items.Clear();

    protected override bool recordsDraws => true;

    protected override void OnDraw(DrawItem item) => _items.Add(item);
}
