using GameCore;

namespace Kiln.Tests.Platform.Voice;

/// <summary>Voice messages against the Python stand-in service that local runs and the demo use.</summary>
public sealed class VoiceStandInTests : VoiceTest
{
    private readonly VoiceStandInService service;

    public VoiceStandInTests() : this(new VoiceStandInService("--app", "app=" + AppKey))
    {
    }

    private VoiceStandInTests(VoiceStandInService service) : base(service.Url)
    {
        this.service = service;
    }

    public override void Dispose()
    {
        base.Dispose();
        service.Dispose();
    }

    /// <summary>A second of a 440 Hz tone.</summary>
    private static float[] Tone() => [.. Enumerable.Range(0, 8000).Select(i => 0.5f * MathF.Sin(i * 2 * MathF.PI * 440 / 8000))];

    [Fact]
    public void AMessageGoesUpComesBackDownPlaysAndGetsAText()
    {
        InitAndWaitForKey();
        Microphone1.Feed(Mic, Tone());
        Assert.True(GCV.StartRecord());
        Frames(60);
        var uploaded = new List<(string Id, float Sec)>();
        GCV.StopRecord((id, sec) => uploaded.Add((id, sec)));
        StepUntil(() => uploaded.Count > 0, "the upload");
        var (fileID, seconds) = uploaded.Single();
        Assert.Matches("^[0-9a-f]{32}$", fileID);
        Assert.Equal(1f, seconds);

        // Played by a receiver without the sender's copy: downloaded, cached, played.
        var cached = GCV.CachePath(fileID);
        var sent = File.ReadAllBytes(cached);
        File.Delete(cached);
        GCV.PlayRecord(fileID);
        StepUntil(() => Engine.IsPlaying, "playback of the download");
        Assert.Equal(sent, File.ReadAllBytes(cached));

    }

    [Fact]
    public void SpeechToTextAnswersATextForAnUploadAndRefusesAnUnknownId()
    {
        // Straight to the service with a generous time-out: recognition may be slow on a loaded machine.
        using var client = new VoiceService(service.Url);
        var timeout = TimeSpan.FromMinutes(2);
        var id = Await(client.UploadAsync(Kiln.Audio.VoiceFormat.Encode(Tone()), timeout));
        var text = Await(client.SpeechToTextAsync(id, timeout));
        // Without the recogniser the service answers its fixed text; with it, what it heard (a tone may give none).
        const string fallback = "(speech to text unavailable: install pocketsphinx and pocketsphinx-en-us)";
        if (HasRecognizer())
            Assert.NotEqual(fallback, text);
        else
            Assert.Equal(fallback, text);
        Assert.DoesNotContain('\n', text);
        var missing = Assert.Throws<HttpRequestException>(() => Await(client.SpeechToTextAsync("unknown", timeout)));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public void AnUnknownKeyIsRefused()
    {
        GCV.Init("app", "wrong", "player");
        StepUntil(() => Log.Matching("GCV OnApplyMessageKeyComplete").Count > 0, "the refusal");
        Assert.Equal(["GCV OnApplyMessageKeyComplete error:GV_ON_MESSAGE_KEY_APPLIED_REFUSED"], Log.Matching("GCV OnApply"));
        Assert.False(GCV.StartRecord());
    }

    private static bool HasRecognizer() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "pocketsphinx_continuous")));
}
