using Kiln.Desktop.Audio;
using Kiln.Desktop.Services;
using Kiln.Engine.Audio;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Desktop.Platform;

/// <summary>
/// The desktop platform: an SDL3 window with the GL render device (or the null device when it cannot open),
/// SDL3 keyboard, mouse and text input, the SDL clipboard and link opening, SDL3 audio output fed by the engine's
/// mixer (or a null output that advances with time) and SDL3 microphones. Create, use and dispose it on one thread.
/// </summary>
public sealed partial class DesktopPlatform : IPlatform, IDisposable
{
    private readonly Action<string> log;
    private readonly IClipboard clipboard;
    private HeadlessAudioDevice? timedAudio;
    private double lastAudioStep;
    private bool quitSent;

    public DesktopPlatform(DesktopPlatformOptions? options = null)
    {
        options ??= new DesktopPlatformOptions();
        log = options.Log ?? (line => Log.Warning(line));
        Display = DesktopDisplay.Open(options.Window, options.Renderer, log);
        clipboard = Display.Window is null ? new MemoryClipboard() : new SdlSystemClipboard();
        if (Display.Window is { } window)
        {
            window.EventReceived += OnEvent;
            window.StartTextInput(log);
        }
        (AudioDevice, Microphone) = OpenAudio(options.Audio ?? EngineEnvironment.Audio);
        BootTrace.Mark("audio open");
    }

    public string Name => "desktop";

    /// <summary>The window (none when drawing fell back to the null device) and its render device.</summary>
    public DesktopDisplay Display { get; }

    public IClock Clock { get; } = new SystemClock();

    public InputState Input { get; } = new();

    public IClipboard Clipboard => clipboard;

    public int ScreenWidth => Display.Device.BackBufferWidth;

    public int ScreenHeight => Display.Device.BackBufferHeight;

    public float ScreenDpi => 96f * (Display.Window?.DisplayScale ?? 1f);

    public IRenderDevice RenderDevice => Display.Device;

    public AudioMixer AudioMixer { get; } = new();

    public IAudioDevice AudioDevice { get; }

    public IMicrophoneDevice Microphone { get; }

    /// <summary>True once the user asked to close the window (the quit notice went out).</summary>
    public bool CloseRequested => quitSent;

    public void PumpEvents()
    {
        Display.Window?.PumpEvents();
        if (Display.Window is { CloseRequested: true } && !quitSent)
        {
            quitSent = true;
            Application.Quit();
        }
        if (timedAudio is not null)
        {
            var now = Clock.Now;
            timedAudio.Step(now - lastAudioStep);
            lastAudioStep = now;
        }
    }

    public void Present() => Display.Present();

    public bool OpenUrl(string url) => SdlUrlOpener.Open(url, log);

    public void Dispose()
    {
        if (Display.Window is { } window)
        {
            window.EventReceived -= OnEvent;
        }
        AudioDevice.Dispose();
        (Microphone as IDisposable)?.Dispose();
        Display.Dispose();
    }

    private (IAudioDevice output, IMicrophoneDevice microphone) OpenAudio(string backend)
    {
        if (backend == "sdl" && Sdl3AudioOpener.TryOpen(AudioMixer.Render, log) is var (output, microphone))
        {
            return (output, microphone);
        }
        timedAudio = new HeadlessAudioDevice();
        timedAudio.Open(AudioFormat.Stereo48k, AudioMixer.Render);
        lastAudioStep = Clock.Now;
        return (timedAudio, new HeadlessMicrophone());
    }
}
