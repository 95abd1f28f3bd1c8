namespace Kiln.Player.DevTools;

/// <summary>The last <see cref="Capacity"/> frames' times in milliseconds: the whole frame, its update and its render part.</summary>
public sealed class FrameSamples
{
    public const int Capacity = 240;

    private readonly float[] frame = new float[Capacity];
    private readonly float[] update = new float[Capacity];
    private readonly float[] render = new float[Capacity];
    private int next;

    /// <summary>Frames recorded, up to <see cref="Capacity"/>.</summary>
    public int Count { get; private set; }

    public void Add(float frameMs, float updateMs, float renderMs)
    {
        frame[next] = frameMs;
        update[next] = updateMs;
        render[next] = renderMs;
        next = (next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }

    /// <summary>The <paramref name="age"/>-th newest frame (0 the newest).</summary>
    public (float Frame, float Update, float Render) Get(int age)
    {
        var index = ((next - 1 - age) % Capacity + Capacity) % Capacity;
        return (frame[index], update[index], render[index]);
    }

    /// <summary>Mean and largest frame time of the last <paramref name="frames"/> frames.</summary>
    public (float Mean, float Max) FrameStats(int frames)
    {
        frames = Math.Min(frames, Count);
        if (frames == 0)
        {
            return (0f, 0f);
        }
        var sum = 0f;
        var max = 0f;
        for (var age = 0; age < frames; age++)
        {
            var ms = Get(age).Frame;
            sum += ms;
            max = Math.Max(max, ms);
        }
        return (sum / frames, max);
    }
}
