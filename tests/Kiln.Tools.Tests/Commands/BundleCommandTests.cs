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
        temp.Write("src/ui/common.ubos/Frame.png", new Texture2D(8, 4).EncodeToPNG());
        temp.Write("src/ui/common.ubos/Frame.sprite.json", """{"sprites": [{"name": "Left", "rect": [0, 0, 4, 4], "border": [1, 1, 1, 1]}, {"name": "Right", "rect": [4, 0, 4, 4]}]}""");
        temp.Write("src/ui/common.ubos/Hello.txt", "hello");
        temp.Write("src/ui/shop.ubos/Panel.prefab.json", """
            {"format": 1, "kind": "template", "objects": [{"name": "Panel", "rect": {"sizeDelta": [10, 20]}}]}
            """);
        temp.Write("src/ui/shop.ubos/Skin.mat.json", """{"shader": "UI/Default", "textures": {"_MainTex": "ui/common.ubos/Frame"}}""");

        Assert.Equal(ExitCode.Ok, Kiln("bundle", temp["src"], temp["out"]));
        Assert.Equal("", error.ToString());
        Assert.Contains("2 built, 0 up to date", output.ToString());

        var manifest = AssetBundle.LoadFromFile(temp["out/manifest.ubos"])!;
        var catalogue = manifest.LoadAsset<AssetBundleManifest>(BundleFormat.ManifestAssetName)!;
        Assert.Equal(["ui/common.ubos", "ui/shop.ubos"], catalogue.GetAllAssetBundles());
        Assert.Equal(["ui/common.ubos"], catalogue.GetAllDependencies("ui/shop.ubos"));
        var common = AssetBundle.LoadFromFile(temp["out/ui/common.ubos"])!;
        var left = common.LoadAsset<Sprite>("Left")!;
        Assert.Equal(new System.Numerics.Vector4(1, 1, 1, 1), left.border);
        Assert.Equal("hello", common.LoadAsset<TextAsset>("Hello")!.text);
        common.Unload(true);
        manifest.Unload(true);

        var before = File.ReadAllBytes(temp["out/ui/shop.ubos"]);
        temp.Write("src/ui/common.ubos/Hello.txt", "changed");
        output.GetStringBuilder().Clear();
        Assert.Equal(ExitCode.Ok, Kiln("bundle", temp["src"], temp["out"]));
        Assert.Contains("ui/common.ubos: built", output.ToString());
        Assert.Contains("ui/shop.ubos: up to date", output.ToString());
        Assert.Equal(before, File.ReadAllBytes(temp["out/ui/shop.ubos"]));
    }

    [Fact]
    public void ARunWithNothingChangedLeavesEveryOutputUntouched()
    {
        temp.Write("src/ui/a.ubos/Hello.txt", "hello");
        temp.Write("src/b.ubos/Note.txt", "note");
        Assert.Equal(ExitCode.Ok, Kiln("bundle", temp["src"], temp["out"]));
        var outputs = Directory.GetFiles(temp["out"], "*", SearchOption.AllDirectories);
        Assert.Equal(4, outputs.Length);
        var old = DateTime.UtcNow.AddDays(-1);
        foreach (var file in outputs)
        {
            File.SetLastWriteTimeUtc(file, old);
        }
        var contents = outputs.ToDictionary(f => f, File.ReadAllBytes);

        Assert.Equal(ExitCode.Ok, Kiln("bundle", temp["src"], temp["out"]));

        Assert.Contains("0 built, 2 up to date", output.ToString());
        Assert.Equal(outputs.Order(), Directory.GetFiles(temp["out"], "*", SearchOption.AllDirectories).Order());
        Assert.All(outputs, file =>
        {
            Assert.Equal(old, File.GetLastWriteTimeUtc(file));
            Assert.Equal(contents[file], File.ReadAllBytes(file));
        });
    }

    [Fact]
    public void ASourceTreeWithoutBundleFoldersIsWarnedAbout()
    {
        temp.Write("src/ui/Hello.txt", "not in a bundle folder");
        Assert.Equal(ExitCode.Ok, Kiln("bundle", temp["src"], temp["out"]));
        Assert.Contains($"Warning: '{temp["src"]}' holds no \"*.ubos\" folder", output.ToString());
        Assert.Contains("0 built, 0 up to date", output.ToString());
    }

    [Theory]
    [InlineData("Bad.prefab.json", """{"format": 1, "kind": "template", "objects": [{"name": "X", "components": [{"type": "System.Diagnostics.Process"}]}]}""", "is not registered")]
    [InlineData("Bad.png", "not an image", "is not a PNG or JPEG image")]
    [InlineData("Bad.exe", "MZ", "is no kind of asset source")]
    [InlineData("Bad.mat.json", """{"shader": "UI/Default", "textures": {"_MainTex": "absent.ubos/X"}}""", "which the sources lack")]
    [InlineData("Bad.anim.json", """{"curves": [{"property": "localScale.w", "keys": [[0, 1]]}]}""", "names the unknown property 'localScale.w'")]
    public void ASourceTheRuntimeCannotLoadFailsTheBuild(string file, string content, string reason)
    {
        temp.Write("src/bad.ubos/" + file, content);
        Assert.Equal(ExitCode.Failure, Kiln("bundle", temp["src"], temp["out"]));
        Assert.Contains(reason, error.ToString());
    }

    [Fact]
    public void AClipSourceBecomesAClipAsset()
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
        Assert.Equal(("Arm", AnimatedChannel.LocalEulerAngles, 2), (clip.GetCurve(0).path, clip.GetCurve(0).channel, clip.GetCurve(0).axis));
        Assert.Equal(45f, clip.GetCurve(0).curve.Evaluate(0.5f));
        bundle.Unload(true);
    }

    [Fact]
    public void PackSignsTheBundleWhenGivenAKey()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        temp.Write("key.pem", key.ExportPkcs8PrivateKeyPem());
        temp.Write("src/Main.lua", "function main() end");
        Assert.Equal(ExitCode.Ok, Kiln("pack", temp["src"], temp["data.uc"], "--sign", temp["key.pem"]));
        var bundle = File.ReadAllBytes(temp["data.uc"]);
        var signature = File.ReadAllBytes(temp["data.uc.sig"]);
        Assert.True(ScriptBundleSignature.Verify(bundle, signature, key.ExportSubjectPublicKeyInfoPem()));
        bundle[^1] ^= 1;
        Assert.False(ScriptBundleSignature.Verify(bundle, signature, key.ExportSubjectPublicKeyInfoPem()));
    }
}
