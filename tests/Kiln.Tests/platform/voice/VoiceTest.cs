using System.Diagnostics;
using GameCore;
using Kiln.Asset;
using Kiln.Audio;
using Kiln.Engine.Audio;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Tests.Support;

namespace Kiln.Tests.Platform.Voice;

/// <summary>
/// A headless world with the cache, the audio manager and the voice component on one boot object, a fed
/// microphone and a persistent folder of its own. The voice engine talks to <see cref="ServiceUrl"/>.
/// </summary>
public abstract class VoiceTest : FrameworkTest
{
    protected const string Mic = "mic";
    protected const string AppKey = "key-that-must-not-be-logged";

    protected VoiceTest(string? serviceUrl) : this(new TempFolder(), serviceUrl)
    {
    }

    private VoiceTest(TempFolder folder, string? serviceUrl) : base(new EngineOptions { PersistentDataPath = folder.Path })
    {
        Folder = folder;
        Microphone.Device = Microphone1;
        GCV.CreateEngine = owner => new DesktopVoiceEngine(owner.gameObject, serviceUrl);
        Boot = new GameObject("Boot");
        Boot.AddComponent<CacheManager>();
        Boot.AddComponent<AudioManager>();
        Voice = Boot.AddComponent<GCV>();
        Log = new EngineLogCapture();
    }

    protected TempFolder Folder { get; }

    protected HeadlessMicrophone Microphone1 { get; } = new(Mic);

    protected GameObject Boot { get; }

    protected GCV Voice { get; }

    protected EngineLogCapture Log { get; }

    protected DesktopVoiceEngine Engine => (DesktopVoiceEngine)Voice.Engine!;

    protected string VoiceFolder => Folder["voice"];

    /// <summary>Steps frames (the microphone first) until <paramref name="done"/> holds; fails after a minute of waiting.</summary>
    protected void StepUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(1))
                Assert.Fail("Waited in vain for " + what + ".");
            Microphone1.Step(Frame);
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The task's result, stepping frames meanwhile: the engine's thread runs the continuations it posts.</summary>
    protected T Await<T>(Task<T> task)
    {
        StepUntil(() => task.IsCompleted, "a request to the service");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Steps <paramref name="count"/> frames with the microphone recording.</summary>
    protected void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Microphone1.Step(Frame);
            Step();
        }
    }

    protected void InitAndWaitForKey()
    {
        GCV.Init("app", AppKey, "player");
        StepUntil(() => Voice.hasKey, "the message key");
    }

    /// <summary>Records <paramref name="samples"/> of a ramp (i % 200 / 200) and stops with <paramref name="onUploadOK"/>.</summary>
    protected void Record(int samples, Action<string, float>? onUploadOK)
    {
        Microphone1.Feed(Mic, [.. Enumerable.Range(0, samples).Select(Ramp)]);
        Assert.True(GCV.StartRecord());
        Frames((int)Math.Ceiling(samples / 8000.0 * 60));
        GCV.StopRecord(onUploadOK);
    }

    protected static float Ramp(int i) => i % 200 / 200f;

    /// <summary>The voice files on disk, by name, without the folder.</summary>
    protected string[] VoiceFiles() =>
        Directory.Exists(VoiceFolder) ? [.. Directory.GetFiles(VoiceFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!] : [];

    public override void Dispose()
    {
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains(AppKey, StringComparison.Ordinal) || l.StackTrace.Contains(AppKey, StringComparison.Ordinal));
        Log.Dispose();
        GCV.CreateEngine = GCV.DefaultEngine;
        Microphone.Device = new HeadlessMicrophone();
        base.Dispose();
        Folder.Dispose();
    }
}
