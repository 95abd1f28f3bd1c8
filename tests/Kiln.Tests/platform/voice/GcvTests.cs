/*
 * Drives the static `GCV` class through recording, upload, download, playback and transcription
 * against a `VoiceFaultService` that can hold, refuse or cut short its answers. `StartRecord`
 * refuses without a key, so all tests but the one on refused keys begin with `InitAndWaitForKey`.
 * Answers arrive while frames are stepped: `StepUntil` waits for an expected result, and a few
 * extra `Frames` give an unwanted one time to show. Holding a request, such as `POST /upload#1`
 * for the first upload, fixes an order that would otherwise depend on timing. The `LastFile`
 * values are shared by all requests, while a callback receives its own result.
 */
using System.Text.Json;
using GameCore;
using Kiln.Audio;
using Kiln.Util;

namespace Kiln.Tests.Platform.Voice;

/// <summary>Voice messages against the fault service: round trip, per-request callbacks, the download cache and the key.</summary>
public sealed class GcvTests : VoiceTest
{
    private readonly VoiceFaultService service;

    /// <summary>
    /// Creates the service before the base constructor, which needs its address, and passes the one
    /// instance on to the field.
    /// </summary>
    public GcvTests() : this(new VoiceFaultService())
    {
    }

    private GcvTests(VoiceFaultService service) : base(service.Url)
    {
        this.service = service;
    }

    public override void Dispose()
    {
        base.Dispose();
        service.Dispose();
    }

    private bool Playing => Engine.IsPlaying;

    [Fact]
    public void ARecordingIsUploadedPlayedFromItsOwnCopyAndTurnedIntoText()
    {
        InitAndWaitForKey();
        // `Single` also checks that the key was requested exactly once.
        var key = JsonDocument.Parse(service.Requests.Single(r => r.Path == "/key").Body).RootElement;
        Assert.Equal(("app", AppKey, "player"), (key.GetProperty("appID").GetString(), key.GetProperty("appKey").GetString(), key.GetProperty("openID").GetString()));

        var uploaded = new List<(string, float)>();
        byte[]? kept = null;
        // The file is written while the bytes are sent: by the callback it holds them all.
        Record(8000, (id, sec) => (uploaded, kept) = ([(id, sec)], File.ReadAllBytes(GCV.CachePath(id))));
        // A recording with a callback has left the shared temporary name by now, so the next
        // recording cannot overwrite it.
        Assert.False(File.Exists(GCV.tmpRecordFile));
        StepUntil(() => uploaded.Count > 0, "the upload");
        // 8000 samples at 8000 a second last one second.
        Assert.Equal(("id1", 1f), uploaded.Single());
        Assert.Equal(service.File("id1"), kept);
        Assert.Equal(("id1", 1f), (GCV.LastFileID, GCV.LastFileSec));
        // Unpacked, the upload holds one byte per sample, in the order in which the microphone
        // delivered them.
        var sent = ZipUtil.DecompressGZip(service.File("id1")!);
        Assert.Equal(Enumerable.Range(0, 8000).Select(i => VoiceFormat.ToByte(Ramp(i))), sent);
        // The sender's own upload is the cached copy of its id.
        Assert.Equal([StringUtil.GetMD5HashCode("id1") + ".dat"], VoiceFiles());

        GCV.PlayRecord("id1");
        // Playback has begun within the call, with no frame stepped, and the next check shows that
        // nothing was downloaded for it.
        Assert.True(Playing);
        Assert.Equal(0, service.Count("GET", "/file/id1"));
        StepUntil(() => !Playing, "the end of playback");

        var texts = new List<(string, string)>();
        Assert.True(GCV.RecordToText("id1", (id, text) => texts.Add((id, text))));
        StepUntil(() => texts.Count > 0, "the text");
        Assert.Equal(("id1", "text of id1"), texts.Single());
        Assert.Equal("text of id1", GCV.LastFileText);
    }

    [Fact]
    public void StopRecordAndToTextCallsBackOnceWithAllThreeResults()
    {
        InitAndWaitForKey();
        var calls = 0;
        Microphone1.Feed(Mic, new float[4000]);
        Assert.True(GCV.StartRecord());
        // Enough frames to take in all 4000 samples, which the length of 0.5 seconds below
        // confirms.
        Frames(30);
        GCV.StopRecordAndToText(() => calls++);
        StepUntil(() => calls > 0, "the text");
        // A second call would come in these frames; without them the count could be read too
        // early.
        Frames(3);
        Assert.Equal(1, calls);
        Assert.Equal(("id1", 0.5f, "text of id1"), (GCV.LastFileID, GCV.LastFileSec, GCV.LastFileText));
    }

    [Fact]
    public void UploadsFinishingOutOfOrderKeepTheirOwnCallbacksAndTheLatestSetsLastFile()
    {
        InitAndWaitForKey();
        service.Hold("POST /upload#1");
        var results = new List<(string Who, string Id, float Sec)>();
        Record(8000, (id, sec) => results.Add(("first", id, sec)));
        // The service numbers uploads as they arrive. Waiting here makes sure the first recording
        // is the one held and gets `id1`.
        StepUntil(() => service.Waiting("POST /upload#1"), "the first upload to arrive");
        Record(4000, (id, sec) => results.Add(("second", id, sec)));
        StepUntil(() => results.Count == 1, "the second upload");
        service.Release("POST /upload#1");
        StepUntil(() => results.Count == 2, "the first upload");
        Assert.Equal([("second", "id2", 0.5f), ("first", "id1", 1f)], results);
        // The latest recording decides, not the latest answer: `id1` finished last but does not
        // replace `id2`.
        Assert.Equal(("id2", 0.5f), (GCV.LastFileID, GCV.LastFileSec));
    }

    [Fact]
    public void EachRecordingSendsOnlyItsOwnSamplesAndDuration()
    {
        InitAndWaitForKey();
        var uploaded = new List<(string, float)>();
        Record(8000, (id, sec) => uploaded.Add((id, sec)));
        StepUntil(() => uploaded.Count == 1, "the first upload");
        // The second recording is shorter than the first, so samples left over from the first
        // would show up in its length and bytes.
        Record(2000, (id, sec) => uploaded.Add((id, sec)));
        StepUntil(() => uploaded.Count == 2, "the second upload");
        Assert.Equal([("id1", 1f), ("id2", 0.25f)], uploaded);
        Assert.Equal(Enumerable.Range(0, 2000).Select(i => VoiceFormat.ToByte(Ramp(i))), ZipUtil.DecompressGZip(service.File("id2")!));
    }

    [Fact]
    public void CancelRecordStopsOnlyTheRecordingInProgress()
    {
        InitAndWaitForKey();
        service.Hold("POST /upload#1");
        var results = new List<string>();
        Record(8000, (id, _) => results.Add(id));
        StepUntil(() => service.Waiting("POST /upload#1"), "the upload to arrive");
        // The new recording starts while the first one's upload is still held, so the cancel has
        // both to tell apart.
        Assert.True(GCV.StartRecord());
        Frames(10);
        GCV.CancelRecord();
        Assert.False(Engine.IsRecording);
        Assert.False(File.Exists(GCV.tmpRecordFile));
        service.Release("POST /upload#1");
        StepUntil(() => results.Count > 0, "the upload");
        // Nothing of the cancelled recording lands later either.
        Assert.False(File.Exists(GCV.tmpRecordFile));
        Assert.Equal(["id1"], results);
        Assert.Equal("id1", GCV.LastFileID);
        // The one upload is the first recording's; the cancelled one was never sent.
        Assert.Equal(1, service.Count("POST", "/upload"));
    }

    [Fact]
    public void StopRecordWithoutCallbackUploadsNothingAndUnActionSilencesPendingCallbacks()
    {
        InitAndWaitForKey();
        // Without a callback the recording stays under `GCV.tmpRecordFile` and is complete there
        // after one frame.
        Record(800, null);
        Frames(1);
        Assert.Equal(Enumerable.Range(0, 800).Select(i => VoiceFormat.ToByte(Ramp(i))), ZipUtil.DecompressGZip(File.ReadAllBytes(GCV.tmpRecordFile)));
        Frames(4);
        Assert.Equal(0, service.Count("POST", "/upload"));

        service.Hold("POST /upload#1");
        var called = 0;
        Record(800, (_, _) => called++);
        // The recording kept from before goes when the next one moves to a file of its own.
        Assert.False(File.Exists(GCV.tmpRecordFile));
        StepUntil(() => service.Waiting("POST /upload#1"), "the upload to arrive");
        // Only the callbacks are dropped. The upload itself goes on and still sets `LastFileID`,
        // which is what the wait below watches, as no callback can signal the end.
        GCV.UnAction();
        service.Release("POST /upload#1");
        StepUntil(() => GCV.LastFileID == "id1", "the upload");
        Assert.Equal(0, called);
    }

    [Fact]
    public void AFailedUploadCallsNothingLogsAndRemovesItsFile()
    {
        InitAndWaitForKey();
        service.UploadStatus = 500;
        var called = 0;
        Record(800, (_, _) => called++);
        // No callback reports a failure, so the log line is the only sign to wait for.
        StepUntil(() => Log.Matching("GCV OnUploadReccordFileComplete").Count > 0, "the failed upload");
        Assert.Equal(["GCV OnUploadReccordFileComplete code:GV_ON_UPLOAD_RECORD_ERROR"], Log.Matching("GCV OnUpload"));
        Assert.Equal(0, called);
        Assert.Equal(("", 0f), (GCV.LastFileID, GCV.LastFileSec));
        // The recording's own file is removed as well, so a failed upload leaves nothing in the
        // cache folder.
        Assert.Empty(VoiceFiles());
    }

    [Fact]
    public void ARecordingWhoseFileCannotBeWrittenIsAFailedUpload()
    {
        InitAndWaitForKey();
        var called = 0;
        Microphone1.Feed(Mic, new float[800]);
        Assert.True(GCV.StartRecord());
        Frames(6);
        // The bytes can still be sent, but the recording has no file: its upload fails.
        Directory.Delete(VoiceFolder, true);
        // A plain file under the folder's name also prevents the folder from being created again.
        File.WriteAllText(VoiceFolder, "not a folder");
        GCV.StopRecord((_, _) => called++);
        // Waiting for either outcome lets a wrong success end the loop, so it fails in the checks
        // below and not by running out of time.
        StepUntil(() => called > 0 || Log.Matching("GCV OnUploadReccordFileComplete").Count > 0, "the end of the upload");
        Assert.Equal(["GCV OnUploadReccordFileComplete code:GV_ON_UPLOAD_RECORD_ERROR"], Log.Matching("GCV OnUpload"));
        Assert.Single(Log.Matching("Failed to write voice recording '"));
        Frames(3);
        Assert.Equal((0, "", 0f), (called, GCV.LastFileID, GCV.LastFileSec));
    }

    [Fact]
    public void ADownloadRunsOncePerIdGoesToATemporaryNameAndPlaysWhenItLands()
    {
        var voice = VoiceFormat.Encode(new float[1600]);
        service.Put("other", voice);
        InitAndWaitForKey();
        service.Hold("GET /file/other");
        GCV.PlayRecord("other");
        // The second request for the same id joins the download in progress, and the service sees
        // a single GET.
        GCV.PlayRecord("other");
        StepUntil(() => service.Waiting("GET /file/other"), "the download to arrive");
        Frames(3);
        Assert.Equal(1, service.Count("GET", "/file/other"));
        // Only the temporary part beside the cached name is there while the download waits.
        Assert.All(VoiceFiles(), f => Assert.StartsWith(StringUtil.GetMD5HashCode("other") + ".dat.", f, StringComparison.Ordinal));
        Assert.All(VoiceFiles(), f => Assert.EndsWith(".part", f, StringComparison.Ordinal));
        service.Release("GET /file/other");
        StepUntil(() => Playing, "playback");
        // The message appears under its cached name only once it is whole, and the temporary part
        // is gone.
        Assert.Equal(voice, File.ReadAllBytes(GCV.CachePath("other")));
        Assert.Equal([StringUtil.GetMD5HashCode("other") + ".dat"], VoiceFiles());

        StepUntil(() => !Playing, "the end of playback");
        GCV.PlayRecord("other");
        Assert.True(Playing);
        // The count is still one: the replay came from the cache.
        Assert.Equal(1, service.Count("GET", "/file/other"));
    }

    /// <summary>
    /// Three ways to fail: the service sends only part of the message, it does not know the id, or
    /// the folder cannot take the file.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("missing")]
    [InlineData("unwritable")]
    public void AFailedDownloadLeavesNoFileAndTheNextPlayTriesAgain(string fault)
    {
        service.Put("msg", VoiceFormat.Encode(new float[16000]));
        if (fault == "truncated")
            service.Truncated["msg"] = true;
        InitAndWaitForKey();
        if (fault == "unwritable")
        {
            Directory.Delete(VoiceFolder, true);
            File.WriteAllText(VoiceFolder, "not a folder");
        }
        var id = fault == "missing" ? "nobody" : "msg";
        GCV.PlayRecord(id);
        StepUntil(() => Log.Matching("GCV OnDownloadRecordFileComplete").Count > 0, "the failed download");
        Assert.Equal(["GCV OnDownloadRecordFileComplete code:GV_ON_DOWNLOAD_RECORD_ERROR"], Log.Matching("GCV OnDownload"));
        // The message was whole and its clip made, but a download that did not land does not play.
        Frames(2);
        Assert.False(Playing);
        // The real folder has to be put back before its contents can be listed and the next
        // download can be written.
        if (fault == "unwritable")
        {
            Assert.Single(Log.Matching("Failed to write voice message '"));
            File.Delete(VoiceFolder);
            Directory.CreateDirectory(VoiceFolder);
        }
        Assert.Empty(VoiceFiles());
        GCV.PlayRecord(id);
        // A second GET shows that the failed id is no longer treated as downloading; otherwise the
        // new request would join a download that had already ended.
        StepUntil(() => service.Count("GET", "/file/" + id) == 2, "the second download");
    }

    [Fact]
    public void AnEmptyCacheFileCountsAsAbsent()
    {
        service.Put("msg", VoiceFormat.Encode(new float[800]));
        InitAndWaitForKey();
        // A file of zero length stands at the cached name, and the one GET below shows that the
        // message was fetched all the same.
        File.WriteAllBytes(GCV.CachePath("msg"), []);
        GCV.PlayRecord("msg");
        StepUntil(() => Playing, "playback of the download");
        Assert.Equal(1, service.Count("GET", "/file/msg"));
    }

    [Fact]
    public void ADownloadThatIsNoLongerWantedIsCachedButNotPlayed()
    {
        service.Put("late", VoiceFormat.Encode(new float[800]));
        service.Put("stopped", VoiceFormat.Encode(new float[800]));
        InitAndWaitForKey();
        service.Hold("GET /file/stopped");
        service.Hold("GET /file/late");
        GCV.PlayRecord("stopped");
        // Two ways to lose interest in a download: this one is stopped outright, and the next is
        // replaced by another message.
        GCV.StopPlayRecord();
        GCV.PlayRecord("late");
        StepUntil(() => service.Waiting("GET /file/late"), "the second download to arrive");
        // A cached message asked for later replaces both.
        File.WriteAllBytes(GCV.CachePath("mine"), VoiceFormat.Encode(new float[80000]));
        // The message lasts 80000 / 8000 = 10 seconds, so it is still playing when both downloads
        // land.
        GCV.PlayRecord("mine");
        Assert.True(Playing);
        service.Release("GET /file/stopped");
        service.Release("GET /file/late");
        StepUntil(() => File.Exists(GCV.CachePath("stopped")) && File.Exists(GCV.CachePath("late")), "both downloads");
        Frames(2);
        // Each download reached its cached name, but neither took over the playback.
        Assert.Equal(GCV.CachePath("mine"), Engine.PlayingFile);
    }

    [Theory]
    [InlineData(403, "GV_ON_MESSAGE_KEY_APPLIED_REFUSED")]
    [InlineData(500, "GV_ON_MESSAGE_KEY_APPLIED_SVR_ERR")]
    public void ARefusedKeyRefusesRecordingAndIsAppliedAgainOnTheNextStartRecord(int status, string code)
    {
        service.KeyStatus = status;
        // `Init` is called directly because waiting for a key would never end here.
        GCV.Init("app", AppKey, "player");
        Assert.False(GCV.StartRecord());
        StepUntil(() => Log.Matching("GCV OnApplyMessageKeyComplete").Count > 0, "the refusal");
        Assert.Equal(["GCV OnApplyMessageKeyComplete error:" + code], Log.Matching("GCV OnApply"));
        // The `StartRecord` refused while the first request was running did not send another.
        Assert.Equal(1, service.Count("POST", "/key"));

        service.KeyStatus = 200;
        // This call still returns false, but it applies for the key again; recording works once
        // the new key has arrived.
        Assert.False(GCV.StartRecord());
        StepUntil(() => Voice.hasKey, "the key on the second try");
        Assert.Equal(2, service.Count("POST", "/key"));
        Assert.True(GCV.StartRecord());
    }

    [Fact]
    public void InitTwiceSubscribesOnce()
    {
        InitAndWaitForKey();
        GCV.Init("app", AppKey, "player");
        // The key may still be there from the first `Init`, so the wait also counts the second
        // request.
        StepUntil(() => service.Count("POST", "/key") == 2 && Voice.hasKey, "the second key");
        service.Put("msg", VoiceFormat.Encode(new float[80]));
        service.Hold("POST /stt/msg#2");
        var first = 0;
        var second = 0;
        GCV.RecordToText("msg", (_, _) => first++);
        GCV.RecordToText("msg", (_, _) => second++);
        StepUntil(() => first > 0 && service.Waiting("POST /stt/msg#2"), "the first text");
        Frames(3);
        // With handlers subscribed twice, the one answer would be handled twice and could run the
        // second callback too. The held second request makes that visible.
        Assert.Equal((1, 0), (first, second));
        service.Release("POST /stt/msg#2");
        StepUntil(() => second > 0, "the second text");
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void AFailedTranscriptionLeavesTheTextEmptyAndCallsNothing()
    {
        service.Put("msg", VoiceFormat.Encode(new float[80]));
        InitAndWaitForKey();
        GCV.RecordToText("msg", (_, _) => { });
        // The text must be filled first, or the clearing checked further down would prove nothing.
        StepUntil(() => GCV.LastFileText.Length > 0, "the first text");
        service.TextStatus = 500;
        var called = 0;
        Assert.True(GCV.RecordToText("msg", (_, _) => called++));
        // The old text is cleared as soon as the request starts, before the service answers.
        Assert.Equal("", GCV.LastFileText);
        StepUntil(() => Log.Matching("GCV OnSpeechToText").Count > 0, "the failure");
        Assert.Equal(["GCV OnSpeechToText code:GV_ON_STT_FAILED"], Log.Matching("GCV OnSpeech"));
        Assert.Equal(("", 0), (GCV.LastFileText, called));
    }

    [Fact]
    public void TheMicrophoneLevelFollowsTheRecording()
    {
        InitAndWaitForKey();
        Assert.Equal(0, GCV.GetMicLevel());
        Microphone1.Feed(Mic, [.. Enumerable.Repeat(0.5f, 8000)]);
        Assert.True(GCV.StartRecord());
        Frames(10);
        // A constant 0.5 reads as 50 on a scale of 0 to 100; with the volume at 50 percent the
        // same signal reads 25.
        Assert.Equal(50, GCV.GetMicLevel());
        GCV.SetMicVolume(50);
        Assert.Equal(25, GCV.GetMicLevel());
        GCV.CancelRecord();
        // The level drops to zero with the recording, although the microphone was fed a signal.
        Assert.Equal(0, GCV.GetMicLevel());
    }
}
