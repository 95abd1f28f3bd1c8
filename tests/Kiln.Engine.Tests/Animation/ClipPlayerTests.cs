/*
 * Plays animation clips on game objects in a stepped engine and checks the pose, the blend weights
 * and the playing state after a known number of frames. The helpers build clips whose curves let a
 * test read the sampled time or the weight from a position, and put them on a player that starts
 * nothing by itself. A test starts a clip, moves time on with Host.Step and only then reads the
 * pose, since the start call alone does not write it. Warnings logged on the way gather in a list
 * that some tests check.
 */
using System.Numerics;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using ClipPlayer = Kiln.Engine.Animation.Animation;

namespace Kiln.Engine.Tests.Animation;

public sealed class ClipPlayerTests : EngineTest
{
    /// <summary>
    /// A quarter second is exact in binary, so four steps add up to exactly 1 and a one-second clip
    /// ends on a frame without rounding. At speed 1, frame n after a start shows clip time (n - 1)
    /// * 0.25.
    /// </summary>
    private const float Step = 0.25f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> warnings = [];

    public ClipPlayerTests() => Log.MessageReceived += (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };

    /// <summary>x of the object goes from 0 to 2 over one second.</summary>
    private static AnimationClip Ramp(string name = "ramp", WrapMode wrap = WrapMode.Default, string path = "")
    {
        // No length is set, so the tests rely on the clip ending at its last key, at 1 second.
        var clip = new AnimationClip(name) { wrapMode = wrap };
        clip.SetCurve(path, "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 2f));
        return clip;
    }

    /// <summary>
    /// Holds x at one value, so in a blend the position shows how much weight the clip has. It
    /// loops by default and so stays live until something else stops it.
    /// </summary>
    private static AnimationClip Constant(string name, float x, WrapMode wrap = WrapMode.Loop)
    {
        var clip = new AnimationClip(name) { wrapMode = wrap, length = 1f };
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, x, 1f, x));
        return clip;
    }

    private static ClipPlayer Player(params AnimationClip[] clips) => Player(WrapMode.Default, clips);

    /// <summary>
    /// Clips are registered under their own names, which Play and the indexer use later. Automatic
    /// play is off so that no frame samples a clip before the test starts it. The wrap mode given
    /// here serves clips whose own mode is Default.
    /// </summary>
    private static ClipPlayer Player(WrapMode wrap, params AnimationClip[] clips)
    {
        var player = new GameObject("hero").AddComponent<ClipPlayer>();
        player.playAutomatically = false;
        player.wrapMode = wrap;
        foreach (var clip in clips)
        {
            player.AddClip(clip, clip.name);
        }
        return player;
    }

    private static float X(Component c) => c.transform.localPosition.X;

    // The frame a clip starts on shows its first pose; each later frame advances it by the frame's time.
    public static TheoryData<WrapMode, WrapMode, float, int, float, bool> Wraps => new()
    {
        { WrapMode.Once, WrapMode.Default, 1f, 3, 1f, true },
        { WrapMode.Once, WrapMode.Default, 1f, 5, 2f, false },
        { WrapMode.Once, WrapMode.Default, 1f, 7, 2f, false },
        { WrapMode.Default, WrapMode.Default, 1f, 5, 2f, false },
        { WrapMode.Loop, WrapMode.Default, 1f, 6, 0.5f, true },
        { WrapMode.Default, WrapMode.Loop, 1f, 6, 0.5f, true },
        { WrapMode.PingPong, WrapMode.Default, 1f, 6, 1.5f, true },
        { WrapMode.PingPong, WrapMode.Default, 1f, 9, 0f, true },
        { WrapMode.ClampForever, WrapMode.Default, 1f, 8, 2f, true },
        { WrapMode.Once, WrapMode.Default, 2f, 3, 2f, false },
        { WrapMode.Once, WrapMode.Default, 0.5f, 3, 0.5f, true },
        { WrapMode.Loop, WrapMode.Default, 0f, 9, 0f, true },
    };

    /// <summary>
    /// In six frames a looping clip reaches 1.25 s, wraps to 0.25 and gives x = 0.5, while PingPong
    /// turns back to 0.75 and gives 1.5. Once ends on the frame that reaches 1 s and leaves x at 2;
    /// ClampForever holds the same x but still counts as playing. With Default on both the clip and
    /// the player, the clip ends as with Once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wraps))]
    public void ClipsSampleByWrapModeAndSpeed(WrapMode clipWrap, WrapMode playerWrap, float speed, int frames, float x, bool playing)
    {
        var player = Player(playerWrap, Ramp(wrap: clipWrap));
        // Speed scales the time each frame adds: at 2 the third frame is already at 1 s and the
        // clip has ended, at 0.5 it is at 0.25 s. At 0 the first pose stays and the clip still
        // counts as playing.
        player["ramp"]!.speed = speed;

        Assert.True(player.Play("ramp"));
        Host.Step(Step, frames);

        Assert.Equal(x, X(player), 4);
        Assert.Equal(playing, player.IsPlaying("ramp"));
        Assert.Equal(playing, player.isPlaying);
    }

    [Fact]
    public void AClipThatEndsRewindsAndAPlayingClipGoesOnWhenPlayedAgain()
    {
        var player = Player(Ramp(wrap: WrapMode.Once), Constant("hold", 7f));
        player.Play("ramp");
        Host.Step(Step, 3);
        Assert.Equal(0.5f, player["ramp"]!.time, 4);
        Assert.Equal(0.5f, player["ramp"]!.normalizedTime, 4);

        // Playing a clip that is already running does not restart it: time goes on from 0.5 to
        // 0.75, so x is 1.5 and not 0.
        player.Play("ramp");
        Host.Step(Step);
        Assert.Equal(1.5f, X(player), 4);

        // The first of these frames reaches 1 s and ends the clip; the second has nothing to play.
        // The state is back at time 0, but the object keeps the last pose.
        Host.Step(Step, 2);
        Assert.False(player["ramp"]!.enabled);
        Assert.Equal(0f, player["ramp"]!.time);
        Assert.Equal(2f, X(player), 4);

        // Stop comes before any frame has run, so the 7 of this clip must not reach the object.
        player.Play("hold");
        player.Stop();
        Host.Step(Step);
        Assert.False(player.isPlaying);
        Assert.Equal(2f, X(player), 4);
    }

    /// <summary>
    /// With a fade of 1 s and frames of 0.25 s each weight moves by 0.25 a frame, and the two add
    /// up to 1. Since a holds 0 and b holds 4, x is 4 times the weight of b: 0.75 gives 3.
    /// </summary>
    [Fact]
    public void ACrossFadeBlendsByWeightsThatMoveOverTheFadeTime()
    {
        var player = Player(Constant("a", 0f), Constant("b", 4f));
        player.Play("a");
        Host.Step(Step);

        // The fade moves in the very next frame, so b is already at 0.25 there and not at 0.
        Assert.True(player.CrossFade("b", 1f));
        var expected = new (float a, float b, float x)[] { (0.75f, 0.25f, 1f), (0.5f, 0.5f, 2f), (0.25f, 0.75f, 3f), (0f, 1f, 4f) };
        foreach (var (a, b, x) in expected)
        {
            Host.Step(Step);
            Assert.Equal(a, player["a"]!.weight, 4);
            Assert.Equal(b, player["b"]!.weight, 4);
            Assert.Equal(x, X(player), 4);
        }
        // A looping clip has no end of its own, so it is the weight reaching 0 that stops a.
        Assert.False(player.IsPlaying("a"));
        Assert.True(player.IsPlaying("b"));
    }

    [Fact]
    public void AValueOnlyOneFadingClipDrivesKeepsTheRestOfItsOwnValue()
    {
        var fade = new AnimationClip("rise") { wrapMode = WrapMode.Loop, length = 1f };
        fade.SetCurve("", "localPosition.y", AnimationCurve.Linear(0f, 8f, 1f, 8f));
        var player = Player(Constant("a", 0f), fade);
        // Clip a drives only x, so nothing has written y when the fade begins and this 4 is still
        // the object's own value.
        player.transform.localPosition = new Vector3(0f, 4f, 0f);
        player.Play("a");
        Host.Step(Step);

        player.CrossFade("rise", 1f);
        Host.Step(Step);

        // Weight 0.25 of 8 and 0.75 of the 4 the object had.
        Assert.Equal(5f, player.transform.localPosition.Y, 4);
    }

    /// <summary>
    /// A queued instance is a separate state made from a named clip. It has its own time and speed,
    /// and becomes invalid when it ends or is replaced.
    /// </summary>
    [Fact]
    public void QueuedInstancesStartAfreshBesideTheNamedClipAndGoAwayWhenTheyEnd()
    {
        var player = Player(Ramp(wrap: WrapMode.Once), Constant("b", 9f, WrapMode.Once));
        var first = player.PlayQueued("ramp", QueueMode.PlayNow)!;
        Host.Step(Step, 3);
        Assert.Equal(1f, X(player), 4);

        // PlayNow ends the first instance at once, before a frame runs. The new one begins at time
        // 0, so x drops from 1 back to 0.
        var second = player.PlayQueued("ramp", QueueMode.PlayNow)!;
        Assert.NotSame(first, second);
        Assert.False(first.isValid);
        Assert.Equal("ramp - Queued Clone", second.name);
        Host.Step(Step);
        Assert.Equal(0f, X(player), 4);
        // IsPlaying goes by the clip's name and so counts the queued instance, while the indexer
        // gives the named state, which has not been started yet.
        Assert.True(player.IsPlaying("ramp"));
        Assert.False(player["ramp"]!.enabled);

        // At speed 2 the two frames land on 0.5 and 1 s, so the instance reaches its end, and with
        // it gone the name no longer counts as playing.
        second.speed = 2f;
        Host.Step(Step, 2);
        Assert.Equal(2f, X(player), 4);
        Assert.False(second.isValid);
        Assert.False(player.IsPlaying("ramp"));

        player.Play("ramp");
        // Without PlayNow the instance waits for the running clip. Five frames take ramp to 1 s
        // and x = 2; b takes over on the sixth.
        var waiting = player.PlayQueued("b")!;
        Host.Step(Step, 5);
        Assert.Equal(2f, X(player), 4);
        Assert.False(waiting.enabled && player.IsPlaying("ramp"));
        Host.Step(Step);
        Assert.True(waiting.enabled);
        Assert.Equal(9f, X(player), 4);
        Assert.Null(player.PlayQueued("nothing"));
    }

    [Fact]
    public void AGivenBackInstanceComesOutAgainAsAFreshOneAndALiveOneIsNotTaken()
    {
        var player = Player(Ramp(wrap: WrapMode.Once), Constant("b", 9f, WrapMode.Once));
        var other = Player(Ramp(wrap: WrapMode.Once));
        var first = player.PlayQueued("ramp", QueueMode.PlayNow)!;
        first.speed = 3f;
        Host.Step(Step, 2);
        // The instance is at 0.75 s and still live, so this call must not make it available: b has
        // to get a different object.
        player.GiveBack(first);
        var second = player.PlayQueued("b", QueueMode.PlayNow)!;
        Assert.NotSame(first, second);

        Assert.False(first.isValid);
        // Starting b has ended the first instance, so now it can be taken back for reuse. The
        // second is live and belongs to the other player's neighbour, so that hand-over must be
        // ignored.
        player.GiveBack(first);
        other.GiveBack(second);
        var third = player.PlayQueued("ramp", QueueMode.PlayNow)!;
        Assert.Same(first, third);
        // A reused instance must not carry over its old time or its speed of 3. The second frame
        // below confirms it: x is 0.5 at speed 1, where speed 3 would give 1.5.
        Assert.Equal((true, 0f, 1f, "ramp - Queued Clone"), (third.isValid, third.time, third.speed, third.name));
        Host.Step(Step);
        Assert.Equal(0f, X(player), 4);
        Host.Step(Step);
        Assert.Equal(0.5f, X(player), 4);
        Assert.False(second.isValid);
        // Had the other player kept the live instance it was offered, it could hand it out here.
        Assert.NotSame(second, other.PlayQueued("ramp", QueueMode.PlayNow));
    }

    [Fact]
    public void AQueuedCrossFadeFadesInAFreshInstance()
    {
        var player = Player(Constant("a", 0f), Constant("b", 4f));
        player.Play("a");
        Host.Step(Step);

        // A fade of 0.5 s takes two frames. After the first the weight is 0.5 and x is half of 4;
        // after the second a has stopped and x is 4.
        var instance = player.CrossFadeQueued("b", 0.5f, QueueMode.PlayNow)!;
        Host.Step(Step);

        Assert.Equal(0.5f, instance.weight, 4);
        Assert.Equal(2f, X(player), 4);
        Host.Step(Step);
        Assert.False(player.IsPlaying("a"));
        Assert.True(player.IsPlaying("b"));
        Assert.Equal(4f, X(player), 4);
    }

    [Fact]
    public void RotationScaleTheActiveFlagAndComponentFloatsFollowTheirCurves()
    {
        var clip = new AnimationClip("mixed") { wrapMode = WrapMode.ClampForever };
        clip.SetCurve("Arm", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        clip.SetCurve("Arm", "localScale.y", AnimationCurve.Linear(0f, 1f, 1f, 3f));
        // The object is on or off by the curve's value: at 0.5 s it is about 0.58 and Light is
        // active, at 0.75 s it is 0.375 and Light is not.
        clip.SetCurve("Arm/Light", "active", AnimationCurve.Linear(0f, 1f, 1.2f, 0f));
        clip.SetCurve("Arm/Light", "LineRenderer.widthMultiplier", AnimationCurve.Linear(0f, 2f, 1f, 4f));
        var player = Player(clip);
        // The children are made after the clip was added, so their paths can be looked up no
        // earlier than when the clip plays.
        var arm = new GameObject("Arm");
        arm.transform.SetParent(player.transform, false);
        var light = new GameObject("Light");
        light.transform.SetParent(arm.transform, false);
        var line = light.AddComponent<LineRenderer>();

        player.Play("mixed");
        Host.Step(Step, 3);
        Assert.Equal(45f, arm.transform.localEulerAngles.Z, 3);
        Assert.Equal(2f, arm.transform.localScale.Y, 4);
        // Only y of the scale has a curve, so x has to keep its own value.
        Assert.Equal(1f, arm.transform.localScale.X, 4);
        Assert.True(light.activeSelf);
        Assert.Equal(3f, line.widthMultiplier, 4);

        Host.Step(Step);
        Assert.False(light.activeSelf);

        // Writes a pose directly, without a frame of the player, and has to find Light although it
        // is inactive by now.
        clip.SampleAnimation(player.gameObject, 0f);
        Assert.True(light.activeSelf);
        Assert.Equal(0f, arm.transform.localEulerAngles.Z, 3);
        Assert.Equal(2f, line.widthMultiplier, 4);
        Assert.Empty(warnings);
    }

    [Fact]
    public void ACurveOnAMissingPathSamplesNothingForItAndIsReportedOncePerClip()
    {
        var clip = Ramp();
        clip.SetCurve("Gone", "localPosition.y", AnimationCurve.Linear(0f, 5f, 1f, 5f));
        clip.SetCurve("Gone/Deeper", "localPosition.z", AnimationCurve.Linear(0f, 5f, 1f, 5f));
        var first = Player(clip);
        var second = Player(clip);

        // Two curves without a target on two players make four failed lookups but one warning,
        // which names the first missing path. The x curve still plays on both.
        first.Play("ramp");
        second.Play("ramp");
        Host.Step(Step, 3);

        Assert.Equal(1f, X(first), 4);
        Assert.Equal(1f, X(second), 4);
        Assert.Equal(0f, first.transform.localPosition.Y);
        var warning = Assert.Single(warnings);
        Assert.Equal("Failed to bind clip 'ramp': no object at path 'Gone' under 'hero'.", warning);
    }

    [Fact]
    public void TheDefaultClipPlaysByItselfOnTheFirstLiveFrameAndASwitchedOffPlayerHolds()
    {
        var player = new GameObject("auto").AddComponent<ClipPlayer>();
        // Setting the default clip also registers it under its name. Automatic play is left on
        // here, so no Play call is needed.
        player.clip = Ramp(wrap: WrapMode.Loop);
        Assert.Same(player.clip, player.GetClip("ramp"));
        Host.Step(Step, 3);
        Assert.True(player.IsPlaying("ramp"));
        Assert.Equal(1f, X(player), 4);

        // No clip time passes while the player is disabled. Enabling it does not restart the clip:
        // time goes from 0.5 to 0.75, giving 1.5.
        player.enabled = false;
        Host.Step(Step, 2);
        Assert.Equal(1f, X(player), 4);
        player.enabled = true;
        Host.Step(Step);
        Assert.Equal(1.5f, X(player), 4);

        player.RemoveClip("ramp");
        Assert.Equal(0, player.GetClipCount());
        Assert.False(player.Play("ramp"));
    }

    [Fact]
    public void ADestroyedTargetIsBoundAgainToTheObjectThatTakesItsPlace()
    {
        var player = Player(Ramp(wrap: WrapMode.Loop, path: "Arm"));
        var arm = new GameObject("Arm");
        arm.transform.SetParent(player.transform, false);
        player.Play("ramp");
        Host.Step(Step, 3);
        Assert.Equal(1f, arm.transform.localPosition.X, 4);

        EngineObject.DestroyImmediate(arm);
        // This frame runs with no Arm at all and must not warn. The clip's time goes on without a
        // target: 0.75 here, then 1 and 1.25 with the replacement, which wraps to 0.25 and gives x
        // = 0.5.
        Host.Step(Step);
        var replacement = new GameObject("Arm");
        replacement.transform.SetParent(player.transform, false);
        Host.Step(Step, 2);

        Assert.Equal(0.5f, replacement.transform.localPosition.X, 4);
        Assert.Empty(warnings);
    }

    [Fact]
    public void CurvePropertiesOutsideTheKnownChannelsAreRefused()
    {
        var clip = new AnimationClip("bad");
        var error = Assert.Throws<ArgumentException>(() => clip.SetCurve("", "localScale.w", AnimationCurve.Linear(0, 0, 1, 1)));
        Assert.StartsWith("Failed to add curve 'localScale.w':", error.Message);
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", "position", AnimationCurve.Linear(0, 0, 1, 1)));
        // A refused curve must leave nothing behind in the clip.
        Assert.Equal(0, clip.curveCount);
    }

    [Fact]
    public void A_clip_of_many_keys_samples_right_across_loops_and_after_a_backwards_seek()
    {
        // value = time along eleven keys, so the pose shows the time sampled.
        var keys = Enumerable.Range(0, 11).Select(i => new Keyframe(i * 0.1f, i * 0.1f, 1f, 1f)).ToArray();
        var clip = new AnimationClip("line") { wrapMode = WrapMode.Loop, length = 1f };
        clip.SetCurve("", "localPosition.x", new AnimationCurve(keys));
        var player = Player(clip);
        player.Play("line");
        // The first frame shows time 0, so the expected time is raised after each check. Twelve
        // frames reach 3.3 s and pass the end of the loop three times.
        var expected = 0f;
        for (var frame = 0; frame < 12; frame++)
        {
            Host.Step(0.3f);
            Assert.True(Math.Abs(X(player) - (expected % 1f)) < 1e-4f, $"frame {frame}");
            expected += 0.3f;
        }
        // A time set by hand is shown unchanged by the next frame, 0.15 and not 0.45; the frame
        // after that advances as usual.
        player["line"]!.time = 0.15f;
        Host.Step(0.3f);
        Assert.True(Math.Abs(X(player) - 0.15f) < 1e-4f);
        Host.Step(0.3f);
        Assert.True(Math.Abs(X(player) - 0.45f) < 1e-4f);
    }
}
