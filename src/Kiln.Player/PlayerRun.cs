using System.Diagnostics;
using Kiln.Desktop;
using Kiln.Desktop.Audio;
using Kiln.Desktop.Platform;
using Kiln.Desktop.Rendering;
using Kiln.Desktop.Windowing;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Player;

/// <summary>
/// The platform and world the player runs a game on: a 1280 x 720 desktop window, or with --headless the headless
/// platform. A screenshot needs drawn pixels, so --headless --screenshot draws into a hidden offscreen window.
/// </summary>
public sealed class PlayerRun : IDisposable
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;
    public const string WindowTitle = "Kiln";

    private readonly IDisposable platform;
    private string? screenshotError;

    private PlayerRun(IPlatform platform, EngineOptions options)
    {
        Platform = platform;
        this.platform = (IDisposable)platform;
        World = EngineWorld.Create(platform, options);
    }

    public IPlatform Platform { get; }

    public EngineWorld World { get; }

    /// <summary>Whether the run draws to a window (shown, or hidden for a screenshot) rather than to the headless platform.</summary>
    public bool HasWindow => Platform is not HeadlessPlatform;

    /// <summary>Opens the platform the options ask for and starts the engine world on it.</summary>
    public static PlayerRun Open(PlayerOptions options, EngineOptions engineOptions)
    {
        IPlatform platform = options.Headless && options.Screenshot is null
            ? OpenHeadless()
            : new DesktopPlatform(new DesktopPlatformOptions
            {
                Window = new WindowOptions
                {
                    Title = WindowTitle,
                    Width = WindowWidth,
                    Height = WindowHeight,
                    Hidden = options.Headless,
                    VideoDriver = options.Headless ? "offscreen" : null,
                },
                Audio = options.Headless ? EngineEnvironment.AudioRequested ?? "null" : null,
            });
        return new PlayerRun(platform, engineOptions);
    }

    // Headless runs are silent unless KILN_AUDIO=sdl asks for SDL output and recording, which need no window
    // (SDL's "dummy" and "disk" drivers serve machines without sound hardware).
    private static HeadlessPlatform OpenHeadless()
    {
        var platform = new HeadlessPlatform(WindowWidth, WindowHeight);
        if (EngineEnvironment.AudioRequested == "sdl"
            && Sdl3AudioOpener.TryOpen(platform.AudioMixer.Render, line => Log.Warning(line)) is var (output, microphone))
        {
            platform.UseAudio(output, microphone);
            Log.Info($"Audio: SDL output on the '{output.Driver}' driver.");
        }
        return platform;
    }

    /// <summary>
    /// Runs the frames; writes the screenshot after the last one when asked. Returns the exit code: 1 when the
    /// screenshot failed, or when a bounded run (--frames) met an uncaught script error, so that CI sees script faults.
    /// </summary>
    public int Run(PlayerOptions options)
    {
        var frames = options.Screenshot is null ? options.Frames : Math.Max(1, options.Frames ?? 1);
        if (options.Screenshot is { } path)
        {
            WriteScreenshotAt(frames!.Value, path);
        }
        ReportFirstFrame();
        var loop = new HostLoop(World)
        {
            Fast = options.Fast,
            MaxFrames = frames,
        };
        loop.Run();
        // Two runs of different lengths give the bytes a frame allocates; the frame loop's own thread is this one.
        if (BootTrace.IsEnabled)
        {
            BootTrace.Mark($"frame loop ended after {Time.frameCount} frames, {GC.GetTotalAllocatedBytes(true)} bytes allocated, {GC.GetAllocatedBytesForCurrentThread()} on the main thread");
        }
        if (screenshotError is not null)
        {
            Console.Error.WriteLine(screenshotError);
            return 1;
        }
        if (options.Frames is not null && ScriptErrors.count > 0)
        {
            var count = ScriptErrors.count;
            Console.Error.WriteLine($"Failed to run '{options.GameFolder}': {count} uncaught script error{(count == 1 ? "" : "s")}; see the log.");
            return 1;
        }
        return 0;
    }

    public void Dispose()
    {
        World.Dispose();
        platform.Dispose();
        BootTrace.Mark("world and platform closed");
    }

    /// <summary>Reads the image back after the cameras of frame <paramref name="frame"/> drew and before it is shown.</summary>
    private void WriteScreenshotAt(int frame, string path)
    {
        void Capture()
        {
            if (Time.frameCount != frame)
            {
                return;
            }
            var device = Graphics.device;
            if (!device.DrawsPixels)
            {
                screenshotError = $"Failed to write screenshot '{path}': the {device.Name} renderer draws no pixels.";
                return;
            }
            try
            {
                Screenshot.Write(device, path);
            }
            catch (IOException ex)
            {
                screenshotError = ex.Message;
            }
        }
        FrameLoop.Render.Add(Capture);
    }

    private static void ReportFirstFrame()
    {
        Action? report = null;
        report = () =>
        {
            FrameLoop.EndOfFrame.Remove(report!);
            BootTrace.Mark("first frame presented");
            var started = Process.GetCurrentProcess().StartTime;
            Log.Info($"First frame presented {(DateTime.Now - started).TotalMilliseconds:F0} ms after process start.");
        };
        FrameLoop.EndOfFrame.Add(report);
    }
}
