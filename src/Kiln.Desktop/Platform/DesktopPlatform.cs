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
        log = options.log ?? (line => Log.Warning(line));
        Display = DesktopDisplay.Open(options.window, options.renderer, log);
        clipboard = Display.window is null ? new MemoryClipboard() : new SdlSystemClipboard();
        if (Display.window is { } window)
        {
            window.eventReceived += OnEvent;
            window.StartTextInput(log);
        }
        (AudioDevice, Microphone) = OpenAudio(options.audio ?? EngineEnvironment.Audio);
    }

    public string Name => "desktop";

    /// <summary>The window (none when drawing fell back to the null device) and its render device.</summary>
    public DesktopDisplay Display { get; }

    public IClock Clock { get; } = new SystemClock();

    public InputState Input { get; } = new();

    public IClipboard Clipboard => clipboard;

    public int ScreenWidth => Display.device.backBufferWidth;

    public int ScreenHeight => Display.device.backBufferHeight;

    public float ScreenDpi => 96f * (Display.window?.displayScale ?? 1f);

    public IRenderDevice RenderDevice => Display.device;

    public AudioMixer AudioMixer { get; } = new();

    public IAudioDevice AudioDevice { get; }

    public IMicrophoneDevice Microphone { get; }

    /// <summary>True once the user asked to close the window (the quit notice went out).</summary>
    public bool CloseRequested => quitSent;

    public void PumpEvents()
    {
        Display.window?.PumpEvents();
        if (Display.window is { closeRequested: true } && !quitSent)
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
        if (Display.window is { } window)
        {
            window.eventReceived -= OnEvent;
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
