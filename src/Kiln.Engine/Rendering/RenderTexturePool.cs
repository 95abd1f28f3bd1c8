using Kiln.Engine.Objects;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Temporary render textures: released ones are handed out again for the same size, depth and
/// format, and destroyed after they stayed unused for <see cref="KeepFrames"/> frames.
/// </summary>
internal sealed class RenderTexturePool
{
    public const int KeepFrames = 15;

    private readonly List<Entry> _entries = [];
    private int _frame;

    public static RenderTexturePool shared { get; } = new();

    public int count => _entries.Count;
    public int freeCount => _entries.Count(e => !e.inUse);

    public RenderTexture Get(int width, int height, int depth, RenderTextureFormat format)
    {
        foreach (var entry in _entries)
        {
            var rt = entry.texture;
            if (!entry.inUse && rt.width == width && rt.height == height && rt.depth == depth && rt.format == format)
            {
                entry.inUse = true;
                return rt;
            }
        }
        var created = new RenderTexture(width, height, depth, format, $"TempBuffer {_entries.Count} {width}x{height}") { isTemporary = true };
        _entries.Add(new Entry(created) { inUse = true });
        return created;
    }

    public void Release(RenderTexture texture)
    {
        // A plain loop: a capturing lookup would allocate on every release.
        foreach (var entry in _entries)
        {
            if (entry.texture == texture && entry.inUse)
            {
                entry.inUse = false;
                entry.releasedFrame = _frame;
                return;
            }
        }
    }

    /// <summary>Called once per frame: destroys the textures that stayed unused too long.</summary>
    public void AdvanceFrame()
    {
        _frame++;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (!entry.inUse && _frame - entry.releasedFrame > KeepFrames)
            {
                EngineObject.DestroyImmediate(entry.texture);
                _entries.RemoveAt(i);
            }
        }
    }

    /// <summary>Destroys every texture not in use.</summary>
    public void Clear()
    {
        foreach (var entry in _entries.Where(e => !e.inUse))
        {
            EngineObject.DestroyImmediate(entry.texture);
        }
        _entries.RemoveAll(e => !e.inUse);
    }

    private sealed class Entry(RenderTexture texture)
    {
        public RenderTexture texture { get; } = texture;
        public bool inUse { get; set; }
        public int releasedFrame { get; set; }
    }
}
