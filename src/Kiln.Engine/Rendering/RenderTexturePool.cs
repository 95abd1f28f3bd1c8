using Kiln.Engine.Objects;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Temporary render textures: released ones are handed out again for the same size, depth and
/// format, and destroyed after they stayed unused for <see cref="KeepFrames"/> frames.
/// </summary>
internal sealed class RenderTexturePool
{
    public const int KeepFrames = 15;

    private readonly List<Entry> entries = [];
    private int frame;

    public static RenderTexturePool Shared { get; } = new();

    public int Count => entries.Count;
    public int FreeCount => entries.Count(e => !e.InUse);

    public RenderTexture Get(int width, int height, int depth, RenderTextureFormat format)
    {
        foreach (var entry in entries)
        {
            var rt = entry.Texture;
            if (!entry.InUse && rt.width == width && rt.height == height && rt.depth == depth && rt.format == format)
            {
                entry.InUse = true;
                return rt;
            }
        }
        var created = new RenderTexture(width, height, depth, format, $"TempBuffer {entries.Count} {width}x{height}") { isTemporary = true };
        entries.Add(new Entry(created) { InUse = true });
        return created;
    }

    public void Release(RenderTexture texture)
    {
        // A plain loop: a capturing lookup would allocate on every release.
        foreach (var entry in entries)
        {
            if (entry.Texture == texture && entry.InUse)
            {
                entry.InUse = false;
                entry.ReleasedFrame = frame;
                return;
            }
        }
    }

    /// <summary>Called once per frame: destroys the textures that stayed unused too long.</summary>
    public void AdvanceFrame()
    {
        frame++;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (!entry.InUse && frame - entry.ReleasedFrame > KeepFrames)
            {
                EngineObject.DestroyImmediate(entry.Texture);
                entries.RemoveAt(i);
            }
        }
    }

    /// <summary>Destroys every texture not in use.</summary>
    public void Clear()
    {
        foreach (var entry in entries.Where(e => !e.InUse))
        {
            EngineObject.DestroyImmediate(entry.Texture);
        }
        entries.RemoveAll(e => !e.InUse);
    }

    private sealed class Entry(RenderTexture texture)
    {
        public RenderTexture Texture { get; } = texture;
        public bool InUse { get; set; }
        public int ReleasedFrame { get; set; }
    }
}
