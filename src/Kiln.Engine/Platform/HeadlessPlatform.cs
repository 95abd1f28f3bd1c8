using Kiln.Engine.Audio;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Platform;

/// <summary>
/// The platform without a window: a manual clock, an in-memory clipboard, input set by code, a render device that
/// records draw items, an audio device that renders when time is stepped and a microphone fed by code.
/// </summary>
public sealed class HeadlessPlatform : IPlatform, IScreenResolution, IDisposable
{
    private readonly List<string> openedUrls = [];
    private double audioTime;
    private IAudioDevice? audioOverride;
    private IMicrophoneDevice? microphoneOverride;

    public HeadlessPlatform(int screenWidth = 1280, int screenHeight = 720, float screenDpi = 96f)
    {
        RecordingDevice = new RecordingRenderDevice(Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        SetScreen(screenWidth, screenHeight, screenDpi);
        HeadlessAudio.Open(AudioFormat.Stereo48k, AudioMixer.Render);
    }

    public string Name => "headless";

    public ManualClock ManualClock { get; } = new();

    public IClock Clock => ManualClock;

    public InputState Input { get; } = new();

    public IClipboard Clipboard { get; } = new MemoryClipboard();

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public float ScreenDpi { get; private set; }

    /// <summary>The render device: draws nothing and keeps the draw items of the current frame.</summary>
    public RecordingRenderDevice RecordingDevice { get; }

    public IRenderDevice RenderDevice => RecordingDevice;

    public AudioMixer AudioMixer { get; } = new();

    /// <summary>The audio device, stepped by the manual clock's progress once per frame.</summary>
    public HeadlessAudioDevice HeadlessAudio { get; } = new();

    public IAudioDevice AudioDevice => audioOverride ?? HeadlessAudio;

    public HeadlessMicrophone HeadlessMicrophone { get; } = new();

    public IMicrophoneDevice Microphone => microphoneOverride ?? HeadlessMicrophone;

    /// <summary>
    /// Plays and records through real devices (opened by the caller, already fed by <see cref="AudioMixer"/>)
    /// instead of the timed ones; the platform owns them from now on. Call before the engine world is created.
    /// </summary>
    public void UseAudio(IAudioDevice output, IMicrophoneDevice microphone)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(microphone);
        HeadlessAudio.Close();
        audioOverride = output;
        microphoneOverride = microphone;
    }

    /// <summary>Links passed to <see cref="OpenUrl"/>, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Frames presented so far.</summary>
    public int PresentCount { get; private set; }

    public bool FullScreen { get; private set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        SetScreen(width, height, ScreenDpi);
        FullScreen = fullScreen;
    }

    public void SetScreen(int width, int height, float dpi = 96f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenDpi = dpi;
        RecordingDevice.Resize(Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>Starts the frame's recording afresh (the device keeps the draws of one frame) and renders the audio of the time passed.</summary>
    public void PumpEvents()
    {
        RecordingDevice.ClearRecording();
        var now = ManualClock.Now;
        if (audioOverride is null)
        {
            HeadlessAudio.Step(now - audioTime);
        }
        audioTime = now;
    }

    public void Present() => PresentCount++;

    public bool OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        openedUrls.Add(url);
        return true;
    }

    public void Dispose()
    {
        HeadlessAudio.Dispose();
        audioOverride?.Dispose();
        (microphoneOverride as IDisposable)?.Dispose();
        RecordingDevice.Dispose();
    }
}
