/*
 * Runs `DesktopVoiceEngine` directly against a `VoiceFaultService`, which can stall or hold its
 * answers. Each test creates its own engine; a request's return value tells only that it was
 * accepted, and the outcome comes later through an event. The waiting loops therefore call
 * `engine.Poll` themselves before they look at the collected codes. The remaining test needs no
 * requests and reads the length and duration of files on disk.
 */
using GameCore;

namespace Kiln.Tests.Platform.Voice;

/// <summary>The desktop engine's own time-outs: a service that stalls ends each request with its time-out code.</summary>
public sealed class DesktopVoiceEngineTests : VoiceTest
{
    private readonly VoiceFaultService service;

    /// <summary>
    /// The service has to exist before the base constructor runs, which takes its address; the
    /// private constructor then keeps the same instance in the field.
    /// </summary>
    public DesktopVoiceEngineTests() : this(new VoiceFaultService())
    {
    }

    private DesktopVoiceEngineTests(VoiceFaultService service) : base(service.Url)
    {
        this.service = service;
    }

    public override void Dispose()
    {
        // The base goes first, so the service is still there while its clients are shut down.
        base.Dispose();
        service.Dispose();
    }

    [Fact]
    public void AStalledDownloadEndsWithTheTimeOutCodeAndAStalledKeyWithItsOwn()
    {
        service.Put("slow", Kiln.Audio.VoiceFormat.Encode(new float[8000]));
        service.Stalled["slow"] = true;
        // This hold is never released, so the key request can end only by its time-out.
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
        // The two time-outs may come in either order, so the codes are sorted by value before the
        // comparison.
        Assert.Equal([VoiceCode.GV_ON_MESSAGE_KEY_APPLIED_TIMEOUT, VoiceCode.GV_ON_DOWNLOAD_RECORD_TIMEOUT], codes.Order());
        Assert.False(File.Exists(target));
        Assert.Equal(2, Log.Lines.Count(l => l.Message.Contains("no answer within 200 ms", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("whole", VoiceCode.GV_OK, 4000)]
    [InlineData("short", VoiceCode.GV_ERR_FILE, 0)]
    [InlineData("not gzip", VoiceCode.GV_ERR_FILE, 0)]
    [InlineData("too long", VoiceCode.GV_ERR_FILE, 0)]
    public void FileParamsComeFromTheFilesHeaderAndTrailer(string kind, int expected, int samples)
    {
        var packed = Kiln.Audio.VoiceFormat.Encode(new float[4000]);
        // Ten bytes are too few for a whole message, and inverting the bytes destroys the gzip
        // signature. The last arm overwrites the final four bytes, where gzip keeps the unpacked
        // length, with a huge value.
        var bytes = kind switch
        {
            "whole" => packed,
            "short" => packed[..10],
            "not gzip" => [.. packed.Select(b => (byte)~b)],
            _ => [.. packed[..^4], 0xFF, 0xFF, 0xFF, 0x7F],
        };
        var file = Folder["param.dat"];
        File.WriteAllBytes(file, bytes);
        using var engine = new DesktopVoiceEngine(Boot, service.Url);
        Assert.Equal(expected, engine.GetFileParam(file, out var size, out var seconds));
        // A failure reports zero for both results, even though the file has bytes. The whole file
        // gives 4000 / 8000 = 0.5 seconds.
        Assert.Equal((expected == VoiceCode.GV_OK ? bytes.Length : 0, samples / 8000f), (size, seconds));
    }

    [Fact]
    public void ADownloadMovedToItsNamePlaysFromThere()
    {
        service.Put("msg", Kiln.Audio.VoiceFormat.Encode(new float[800]));
        using var engine = new DesktopVoiceEngine(Boot, service.Url);
        var done = new List<int>();
        engine.OnDownloadRecordFileComplete += (code, _, _) => done.Add(code);
        Assert.Equal(VoiceCode.GV_OK, engine.Init());
        var (temp, final) = (Folder["msg.part"], Folder["msg.dat"]);
        Assert.Equal(VoiceCode.GV_OK, engine.DownloadRecordedFile("msg", temp, 5000));
        StepUntil(() => { engine.Poll(); return done.Count == 1; }, "the download");
        // The move goes through the engine, which has to learn the new name for the message it
        // holds.
        engine.MoveFile(temp, final);
        Assert.False(File.Exists(temp));
        Assert.Equal(service.File("msg"), File.ReadAllBytes(final));
        // What was held of the file moved along: the old name no longer plays, the new one does.
        Assert.Equal(VoiceCode.GV_ERR_FILE, engine.PlayRecordedFile(temp));
        Assert.Equal(VoiceCode.GV_OK, engine.PlayRecordedFile(final));
        Assert.Equal(final, engine.PlayingFile);
    }
}
