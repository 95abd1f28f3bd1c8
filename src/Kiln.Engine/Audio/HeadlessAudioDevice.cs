namespace Kiln.Engine.Audio;

/// <summary>
/// The audio device of the headless platform: no sound card, the render callback runs when the host steps
/// time, so playback positions advance with the manual clock. The rendered samples are dropped.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private const int BlockFrames = 1024;
    private AudioRenderCallback? render;
    private float[] block = [];
    private double pendingFrames;

    public bool IsOpen => render is not null;

    public AudioFormat Format { get; private set; }

    /// <summary>Frames rendered since the device was opened.</summary>
    public long RenderedFrames { get; private set; }

    public AudioFormat Open(AudioFormat requested, AudioRenderCallback render)
    {
        ArgumentNullException.ThrowIfNull(render);
        if (requested.SampleRate < 1 || requested.Channels < 1)
            throw new ArgumentOutOfRangeException(nameof(requested), requested, $"Failed to open audio device 'headless': {requested} is not a valid format.");
        Format = requested;
        this.render = render;
        block = new float[BlockFrames * requested.Channels];
        pendingFrames = 0;
        RenderedFrames = 0;
        return requested;
    }

    /// <summary>Renders as many frames as <paramref name="seconds"/> of audio hold, carrying the fraction to the next step.</summary>
    public void Step(double seconds)
    {
        if (render is null || !(seconds > 0))
            return;
        pendingFrames += seconds * Format.SampleRate;
        var frames = (long)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            var count = (int)Math.Min(frames, BlockFrames);
            render(block.AsSpan(0, count * Format.Channels), Format);
            frames -= count;
            RenderedFrames += count;
        }
    }

    public void Close()
    {
        render = null;
        Format = default;
    }

    public void Dispose() => Close();
}
