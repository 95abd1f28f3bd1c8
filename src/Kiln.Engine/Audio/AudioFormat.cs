namespace Kiln.Engine.Audio;

/// <summary>Sample rate and channel count of an interleaved float stream.</summary>
public readonly record struct AudioFormat(int SampleRate, int Channels)
{
    public static AudioFormat Stereo48k { get; } = new(48000, 2);
}
