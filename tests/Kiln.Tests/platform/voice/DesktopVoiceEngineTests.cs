using GameCore;

namespace Kiln.Tests.Platform.Voice;

/// <summary>The desktop engine's own time-outs: a service that stalls ends each request with its time-out code.</summary>
public sealed class DesktopVoiceEngineTests : VoiceTest
{
    private readonly VoiceFaultService service;

    public DesktopVoiceEngineTests() : this(new VoiceFaultService())
    {
    }

    private DesktopVoiceEngineTests(VoiceFaultService service) : base(service.Url)
    {
        this.service = service;
    }

    public override void Dispose()
    {
        base.Dispose();
        service.Dispose();
    }

    [Fact]
    public void AStalledDownloadEndsWithTheTimeOutCodeAndAStalledKeyWithItsOwn()
    {
        service.Put("slow", Kiln.Audio.VoiceFormat.Encode(new float[8000]));
        service.Stalled["slow"] = true;
        service.Hold("POST /key");
        using var engine = new DesktopVoiceEngine(Boot, service.Url);
        var codes = new List<int>();
        engine.OnDownloadRecordFileComplete += (code, _, id) => codes.Add(code);
        engine.OnApplyMessageKeyComplete += codes.Add;
        Assert.Equal(VoiceCode.GV_OK, engine.Init());
        var target = Folder["slow.part"];
        Assert.Equal(VoiceCode.GV_OK, engine.DownloadRecordedFile("slow", target, 200));
        Assert.Equal(VoiceCode.GV_OK, engine.ApplyMessageKey(200));
        StepUntil(() => { engine.Poll(); return codes.Count == 2; }, "both time-outs");
        Assert.Equal([VoiceCode.GV_ON_MESSAGE_KEY_APPLIED_TIMEOUT, VoiceCode.GV_ON_DOWNLOAD_RECORD_TIMEOUT], codes.Order());
        Assert.False(File.Exists(target));
        Assert.Equal(2, Log.Lines.Count(l => l.Message.Contains("no answer within 200 ms", StringComparison.Ordinal)));
    }
}
