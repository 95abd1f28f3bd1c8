/*
 * Builds an animation clip source with the bundle command, checks the clip loaded back from the
 * bundle, then adds a broken clip beside it and expects the next build to fail.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;

namespace Kiln.Tools.Tests.Commands;

public sealed class ClipBundleTests : ToolCommandTest
{
    [Fact]
    public void A_clip_source_becomes_a_clip_asset_and_a_broken_one_fails_the_build()
    {
        temp.Write("src/fx.ubos/Wave.anim.json", """
            {"wrapMode": "PingPong", "frameRate": 30, "curves": [
              {"path": "Arm", "property": "localEulerAngles.z", "keys": [[0, 0], [0.5, 45, 90, 90], [2, 0]]}]}
            """);

        Assert.Equal(ExitCode.Ok, Kiln("bundle", temp["src"], temp["out"]));
        Assert.Equal("", error.ToString());
        var bundle = AssetBundle.LoadFromFile(temp["out/fx.ubos"])!;
        var clip = bundle.LoadAsset<AnimationClip>("Wave")!;
        Assert.Equal((WrapMode.PingPong, 30f, 2f, 1), (clip.wrapMode, clip.frameRate, clip.length, clip.curveCount));
        // The property name is split in two: localEulerAngles gives the channel and z gives axis
        // 2, counting from x as 0.
        Assert.Equal(("Arm", AnimatedChannel.LocalEulerAngles, 2), (clip.GetCurve(0).path, clip.GetCurve(0).channel, clip.GetCurve(0).axis));
        Assert.Equal(45f, clip.GetCurve(0).curve.Evaluate(0.5f));
        bundle.Unload(true);

        // The valid Wave source stays in the folder, so this shows that one bad clip is enough to
        // fail the run.
        temp.Write("src/fx.ubos/Bad.anim.json", """{"curves": [{"property": "localScale.w", "keys": [[0, 1]]}]}""");
        Assert.Equal(ExitCode.Failure, Kiln("bundle", temp["src"], temp["out"]));
        Assert.Contains("Failed to add curve 'localScale.w'", error.ToString());
    }
}
