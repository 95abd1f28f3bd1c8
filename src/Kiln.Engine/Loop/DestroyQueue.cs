using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Loop;

/// <summary>Objects to destroy at the end of the frame, or at the end of the first frame after their delay.</summary>
internal sealed class DestroyQueue
{
    private readonly List<(EngineObject Target, double DueTime)> entries = [];
    private readonly List<(EngineObject Target, double DueTime)> due = [];

    public int Count => entries.Count;

    public void Add(EngineObject target, float delay)
    {
        if (target.DestroyQueued && delay <= 0f)
        {
            var index = entries.FindIndex(entry => ReferenceEquals(entry.Target, target));
            if (index >= 0)
            {
                entries[index] = (target, 0d);
                return;
            }
        }
        target.DestroyQueued = true;
        entries.Add((target, delay > 0f ? Time.timeAsDouble + delay : 0d));
    }

    /// <summary>Destroys the due objects, in the order they were queued. Objects queued meanwhile wait for the next frame.</summary>
    public void Flush()
    {
        if (entries.Count == 0)
        {
            return;
        }
        var now = Time.timeAsDouble;
        var write = 0;
        for (var read = 0; read < entries.Count; read++)
        {
            var entry = entries[read];
            if (entry.DueTime <= now)
            {
                due.Add(entry);
            }
            else
            {
                entries[write++] = entry;
            }
        }
        entries.RemoveRange(write, entries.Count - write);
        foreach (var (target, _) in due)
        {
            target.DestroyQueued = false;
            try
            {
                target.DestroyNow();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
        due.Clear();
    }

    public void Clear()
    {
        entries.Clear();
        due.Clear();
    }
}
