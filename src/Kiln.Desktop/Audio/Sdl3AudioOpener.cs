using Kiln.Engine.Audio;

namespace Kiln.Desktop.Audio;

/// <summary>Opens SDL3 audio output fed by the engine's mixer, and SDL3 recording for the microphone; needs no window.</summary>
public static class Sdl3AudioOpener
{
    /// <summary>The opened output and microphone, or none (after a log line) when SDL cannot play audio here.</summary>
    public static (Sdl3AudioDevice Output, Sdl3Microphone Microphone)? TryOpen(AudioRenderCallback render, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentNullException.ThrowIfNull(log);
        var output = new Sdl3AudioDevice();
        try
        {
            output.Open(AudioFormat.Stereo48k, render);
            return (output, new Sdl3Microphone());
        }
        catch (InvalidOperationException ex)
        {
            output.Dispose();
            log($"{ex.Message.TrimEnd('.')}; playing through the null audio output.");
            return null;
        }
    }
}
