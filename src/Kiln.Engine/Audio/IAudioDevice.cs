namespace Kiln.Engine.Audio;

/// <summary>An output device that pulls interleaved float samples from a render callback.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsOpen { get; }

    /// <summary>The format the open device renders in; default while closed.</summary>
    AudioFormat Format { get; }

    /// <summary>Opens the device and starts pulling from <paramref name="render"/>; returns the format it renders in.</summary>
    AudioFormat Open(AudioFormat requested, AudioRenderCallback render);

    /// <summary>Stops pulling; once it returns the callback is not called again.</summary>
    void Close();
}
