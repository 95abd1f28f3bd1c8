/*
 * Exercises the static GCV calls when no voice engine is usable: before Init, after an Init whose
 * address is rejected, and after the component is destroyed. Passing null to the base constructor
 * leaves the inherited engine factory without a service address. The base class also checks on
 * disposal that the app key did not reach the log.
 */
using GameCore;
using Kiln.Engine.Objects;

namespace Kiln.Tests.Platform.Voice;

/// <summary>Voice messages before <c>Init</c> and without a usable service: every call is refused or does nothing.</summary>
public sealed class GcvWithoutServiceTests() : VoiceTest(null)
{
    [Fact]
    public void BeforeInitEveryCallIsRefusedOrDoesNothing()
    {
        GCV.StopPlayRecord();
        GCV.PlayRecord("id");
        GCV.StopRecord((_, _) => Assert.Fail("no upload"));
        GCV.CancelRecord();
        GCV.SetMode(GCV.MODE_MESSAGE);
        GCV.SetMicVolume(10);
        Assert.False(GCV.StartRecord());
        Assert.False(GCV.RecordToText("id", (_, _) => Assert.Fail("no text")));
        Assert.Equal((0, 0), (GCV.GetMicLevel(), GCV.GetSpeakerLevel()));
        Assert.Equal(("", 0f, ""), (GCV.LastFileID, GCV.LastFileSec, GCV.LastFileText));
        // None of the calls above may build an engine as a side effect or write a log line.
        Assert.Null(Voice.Engine);
        Assert.Empty(Log.Lines);
    }

    [Theory]
    [InlineData(null, "Failed to open the voice service '': KILN_VOICE_URL names no service.")]
    [InlineData("http://192.0.2.7:8080/", "Failed to open the voice service 'http://192.0.2.7:8080/': only a loopback address (127.0.0.1, ::1, localhost) is allowed.")]
    [InlineData("ftp://127.0.0.1/", "Failed to open the voice service 'ftp://127.0.0.1/': it is not an http address.")]
    public void InitLogsWhyThereIsNoServiceAndRecordingStaysRefused(string? url, string error)
    {
        // Replaces the factory set by the base constructor, so it has to come before Init; the
        // base Dispose puts the default back.
        GCV.CreateEngine = owner => new DesktopVoiceEngine(owner.gameObject, url);
        GCV.Init("app", AppKey, "player");
        Assert.Equal([error, "GCV init error:2", "GCV ApplyMessageKey error:GV_ERR_NOT_INIT"], Log.Lines.Select(l => l.Message));
        // Stepping frames gives late work a chance to change the refused state.
        Frames(3);
        Assert.False(GCV.StartRecord());
        Assert.False(Voice.hasKey);
        Assert.True(Directory.Exists(VoiceFolder));
    }

    [Fact]
    public void DestroyingTheComponentClearsItsInstance()
    {
        Assert.Same(Voice, GCV.Instance);
        EngineObject.DestroyImmediate(Voice);
        Assert.Null(GCV.Instance);
        Assert.Throws<InvalidOperationException>(() => GCV.Init("app", AppKey, "player"));
    }
}
