/*
 * Runs the bundle and pack commands in process over a temporary source tree and checks the exit
 * code, the printed text and the files left on disk. A folder named like ui/common.ubos is one
 * bundle, and its path under the source root becomes the bundle's name. Built bundles are loaded
 * back through AssetBundle, so writer and reader are tested together. The rebuild tests run the
 * command twice into the same output folder, because what the second run does depends on what the
 * first one left there.
 */
using System.Security.Cryptography;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Util;

namespace Kiln.Tools.Tests.Commands;

public sealed class BundleCommandTests : ToolCommandTest
{
    [Fact]
    public void BuildsBundlesWithSlicedSpritesTemplatesAndTheManifestThenOnlyWhatChanged()
    {
        // The two 4 by 4 rects in the sprite source below cover this 8 by 4 image exactly, Left
        // from x 0 and Right from x 4.
        Temp.Write("src/ui/common.ubos/Frame.png", new Texture2D(8, 4).EncodeToPNG());
        Temp.Write("src/ui/common.ubos/Frame.sprite.json", """{"sprites": [{"name": "Left", "rect": [0, 0, 4, 4], "border": [1, 1, 1, 1]}, {"name": "Right", "rect": [4, 0, 4, 4]}]}""");
        Temp.Write("src/ui/common.ubos/Hello.txt", "hello");
        Temp.Write("src/ui/shop.ubos/Panel.prefab.json", """
            {"format": 1, "kind": "template", "objects": [{"name": "Panel", "rect": {"sizeDelta": [10, 20]}}]}
            """);
        // The texture is named by bundle path plus asset name. This reference is what makes shop
        // depend on common, which the GetAllDependencies check relies on.
        Temp.Write("src/ui/shop.ubos/Skin.mat.json", """{"shader": "UI/Default", "textures": {"_MainTex": "ui/common.ubos/Frame"}}""");

        Assert.Equal(ExitCode.Ok, Kiln("bundle", Temp["src"], Temp["out"]));
        Assert.Equal("", Error.ToString());
        Assert.Contains("2 built, 0 up to date", Output.ToString());

        var manifest = AssetBundle.LoadFromFile(Temp["out/manifest.ubos"])!;
        var catalogue = manifest.LoadAsset<AssetBundleManifest>(BundleFormat.ManifestAssetName)!;
        Assert.Equal(["ui/common.ubos", "ui/shop.ubos"], catalogue.GetAllAssetBundles());
        Assert.Equal(["ui/common.ubos"], catalogue.GetAllDependencies("ui/shop.ubos"));
        var common = AssetBundle.LoadFromFile(Temp["out/ui/common.ubos"])!;
        var left = common.LoadAsset<Sprite>("Left")!;
        Assert.Equal(new System.Numerics.Vector4(1, 1, 1, 1), left.border);
        Assert.Equal("hello", common.LoadAsset<TextAsset>("Hello")!.text);
        common.Unload(true);
        manifest.Unload(true);

        var before = File.ReadAllBytes(Temp["out/ui/shop.ubos"]);
        // Changes a text asset that shop does not use. shop depends on common, yet it must be
        // reported up to date and keep its bytes: a rebuilt dependency alone is no reason to
        // rebuild.
        Temp.Write("src/ui/common.ubos/Hello.txt", "changed");
        // The writer gathers the text of both runs. Without this, a line from the first run could
        // satisfy the "built" check below.
        Output.GetStringBuilder().Clear();
        Assert.Equal(ExitCode.Ok, Kiln("bundle", Temp["src"], Temp["out"]));
        Assert.Contains("ui/common.ubos: built", Output.ToString());
        Assert.Contains("ui/shop.ubos: up to date", Output.ToString());
        Assert.Equal(before, File.ReadAllBytes(Temp["out/ui/shop.ubos"]));
    }

    [Fact]
    public void ARunWithNothingChangedLeavesEveryOutputUntouched()
    {
        Temp.Write("src/ui/a.ubos/Hello.txt", "hello");
        Temp.Write("src/b.ubos/Note.txt", "note");
        Assert.Equal(ExitCode.Ok, Kiln("bundle", Temp["src"], Temp["out"]));
        var outputs = Directory.GetFiles(Temp["out"], "*", SearchOption.AllDirectories);
        // The count takes in more than the two source bundles, for example manifest.ubos, so those
        // outputs are held to the same rule of not being rewritten.
        Assert.Equal(4, outputs.Length);
        // A file written again would get a current time even if its bytes came out the same, so a
        // time one day back exposes rewrites that comparing contents would miss.
        var old = DateTime.UtcNow.AddDays(-1);
        foreach (var file in outputs)
        {
            File.SetLastWriteTimeUtc(file, old);
        }
        var contents = outputs.ToDictionary(f => f, File.ReadAllBytes);

        Assert.Equal(ExitCode.Ok, Kiln("bundle", Temp["src"], Temp["out"]));

        // Output still holds the first run's text, but that run built both bundles, so this count
        // can come from the second run alone.
        Assert.Contains("0 built, 2 up to date", Output.ToString());
        // Both lists are sorted because the order of GetFiles is not guaranteed. Comparing them
        // catches files added or removed by the second run.
        Assert.Equal(outputs.Order(), Directory.GetFiles(Temp["out"], "*", SearchOption.AllDirectories).Order());
        Assert.All(outputs, file =>
        {
            Assert.Equal(old, File.GetLastWriteTimeUtc(file));
            Assert.Equal(contents[file], File.ReadAllBytes(file));
        });
    }

    [Fact]
    public void ASourceTreeWithoutBundleFoldersIsWarnedAbout()
    {
        Temp.Write("src/ui/Hello.txt", "not in a bundle folder");
        // Finding nothing to build counts as success, and the warning goes to the normal output
        // rather than the error text.
        Assert.Equal(ExitCode.Ok, Kiln("bundle", Temp["src"], Temp["out"]));
        Assert.Contains($"Warning: '{Temp["src"]}' holds no \"*.ubos\" folder", Output.ToString());
        Assert.Contains("0 built, 0 up to date", Output.ToString());
    }

    /// <summary>
    /// Each row plants a single source with one defect: an unregistered component type, bytes that
    /// are no image, an unsupported extension, a texture the sources lack, and a curve on a
    /// component localScale does not have. The reason is a fragment of the message, so a build that
    /// fails from some other cause does not pass.
    /// </summary>
    [Theory]
    [InlineData("Bad.prefab.json", """{"format": 1, "kind": "template", "objects": [{"name": "X", "components": [{"type": "System.Diagnostics.Process"}]}]}""", "is not registered")]
    [InlineData("Bad.png", "not an image", "is not a PNG or JPEG image")]
    [InlineData("Bad.exe", "MZ", "is no kind of asset source")]
    [InlineData("Bad.mat.json", """{"shader": "UI/Default", "textures": {"_MainTex": "absent.ubos/X"}}""", "which the sources lack")]
    [InlineData("Bad.anim.json", """{"curves": [{"property": "localScale.w", "keys": [[0, 1]]}]}""", "names the unknown property 'localScale.w'")]
    public void ASourceTheRuntimeCannotLoadFailsTheBuild(string file, string content, string reason)
    {
        Temp.Write("src/bad.ubos/" + file, content);
        Assert.Equal(ExitCode.Failure, Kiln("bundle", Temp["src"], Temp["out"]));
        Assert.Contains(reason, Error.ToString());
    }

    [Fact]
    public void AClipSourceBecomesAClipAsset()
    {
        Temp.Write("src/fx.ubos/Wave.anim.json", """
            {"wrapMode": "PingPong", "frameRate": 30, "curves": [
              {"path": "Arm", "property": "localEulerAngles.z", "keys": [[0, 0], [0.5, 45, 90, 90], [2, 0]]}]}
            """);

        Assert.Equal(ExitCode.Ok, Kiln("bundle", Temp["src"], Temp["out"]));
        Assert.Equal("", Error.ToString());
        var bundle = AssetBundle.LoadFromFile(Temp["out/fx.ubos"])!;
        var clip = bundle.LoadAsset<AnimationClip>("Wave")!;
        // The length of 2 is the time of the last key, [2, 0].
        Assert.Equal((WrapMode.PingPong, 30f, 2f, 1), (clip.wrapMode, clip.frameRate, clip.length, clip.curveCount));
        // Axis 2 is the ".z" of the property name, counting x as 0; the rest of the name selects
        // the channel.
        Assert.Equal(("Arm", AnimatedChannel.LocalEulerAngles, 2), (clip.GetCurve(0).path, clip.GetCurve(0).channel, clip.GetCurve(0).axis));
        // Sampling at a key's own time must return that key's value, whatever the curve does
        // between keys.
        Assert.Equal(45f, clip.GetCurve(0).curve.Evaluate(0.5f));
        bundle.Unload(true);
    }

    [Fact]
    public void PackSignsTheBundleWhenGivenAKey()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Temp.Write("key.pem", key.ExportPkcs8PrivateKeyPem());
        Temp.Write("src/Main.lua", "function main() end");
        Assert.Equal(ExitCode.Ok, Kiln("pack", Temp["src"], Temp["data.uc"], "--sign", Temp["key.pem"]));
        var bundle = File.ReadAllBytes(Temp["data.uc"]);
        var signature = File.ReadAllBytes(Temp["data.uc.sig"]);
        Assert.True(ScriptBundleSignature.Verify(bundle, signature, key.ExportSubjectPublicKeyInfoPem()));
        // Flips one bit of the last byte and keeps the length, so the refusal shows that the
        // signature covers the content up to its end.
        bundle[^1] ^= 1;
        Assert.False(ScriptBundleSignature.Verify(bundle, signature, key.ExportSubjectPublicKeyInfoPem()));
    }
}
