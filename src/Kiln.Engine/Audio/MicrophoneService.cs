namespace Kiln.Engine.Audio;

/// <summary>The microphone of one engine world, shown by <see cref="Microphone"/>; a headless one until the host sets it.</summary>
internal sealed class MicrophoneService
{
    public IMicrophoneDevice Device { get; set; } = new HeadlessMicrophone();
}
