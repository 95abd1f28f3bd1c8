/*
 * Packs clip JSON into an in-memory bundle and checks both the clip that loads from it and the
 * errors that broken JSON gives. The good case goes through the Bundle helper and LoadAsset. The
 * broken cases call the reader directly, because the error must come while the bundle is read,
 * before any asset is asked for.
 */
using System.Text;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;

namespace Kiln.Engine.Tests.Assets;

[Collection("Bundles")]
public sealed class AnimationClipJsonTests : EngineTest
{
    /// <summary>
    /// The asset entry points to the JSON file by name, so the name in AddFile and the last
    /// argument of AddAsset must match.
    /// </summary>
    private static AssetBundle Bundle(string json)
    {
        var writer = new BundleWriter("clips.ubos");
        writer.AddFile("Walk.json", Encoding.UTF8.GetBytes(json));
        writer.AddAsset("Walk", BundleFormat.AnimationClipType, "Walk.json");
        return AssetBundle.LoadFromMemory(writer.ToArray())!;
    }

    [Fact]
    public void ABundleCarriesAClipWithItsCurvesLengthAndWrapMode()
    {
        var bundle = Bundle("""
            {"length": 1.5, "wrapMode": "Loop", "curves": [
              {"path": "", "property": "localPosition.y", "keys": [[0, 0], [1, 2]]},
              {"path": "Body/Head", "property": "SpriteRenderer.flipX", "keys": [[0, 1]]}]}
            """);
        var clip = bundle.LoadAsset<AnimationClip>("Walk")!;

        // The length is the 1.5 from the JSON although the last key is at 1. The JSON gives no
        // frame rate, so 60 is the default.
        Assert.Equal(("Walk", 1.5f, WrapMode.Loop, 60f, 2), (clip.name, clip.length, clip.wrapMode, clip.frameRate, clip.curveCount));
        Assert.Equal(1f, clip.GetCurve(0).curve.Evaluate(0.5f), 4);
        // A property that names a component is split at the dot into component and member.
        Assert.Equal(("Body/Head", AnimatedChannel.ComponentFloat, "SpriteRenderer", "flipX"),
            (clip.GetCurve(1).path, clip.GetCurve(1).channel, clip.GetCurve(1).componentName, clip.GetCurve(1).memberName));
        // Unloading with true also destroys the clip that was loaded from the bundle.
        bundle.Unload(true);
        Assert.True(clip.IsDestroyed);
    }

    [Theory]
    [InlineData("""{"length": 1}""", "has no \"curves\" array")]
    [InlineData("""{"curves": [{"path": "", "keys": [[0, 1]]}]}""", "has no \"property\" or \"keys\"")]
    [InlineData("""{"curves": [{"property": "localPosition.x", "keys": [[0]]}]}""", "is not [time, value] or [time, value, in, out]")]
    [InlineData("""{"wrapMode": "Sometimes", "curves": []}""", "has an unknown wrap mode")]
    [InlineData("""{"curves": [{"property": "localPosition.q", "keys": [[0, 1]]}]}""", "clip 'Walk' names the unknown property 'localPosition.q'")]
    [InlineData("""{"length": -1, "curves": []}""", "has a length that is not a number of 0 or more")]
    public void ABrokenClipFailsTheBundle(string json, string reason)
    {
        var writer = new BundleWriter("clips.ubos");
        writer.AddFile("Walk.json", Encoding.UTF8.GetBytes(json));
        writer.AddAsset("Walk", BundleFormat.AnimationClipType, "Walk.json");

        // Only a part of the message is compared, so the text around the reason may change freely.
        var error = Assert.Throws<InvalidDataException>(() => BundleReader.Read(writer.ToArray()));
        Assert.Contains(reason, error.Message);
    }
}
