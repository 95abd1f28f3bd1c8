/*
 * Tests which script bundle a device boot runs: the one in the user's store or the one packaged
 * with the game. Each test lays out both places in a temporary folder, boots GameMain on a host
 * set to Android, and reads back a mark from Main.lua that tells which bundle won. A store bundle
 * that fails must be renamed to ".bad" and reported, and the packaged one used instead. The log
 * lines are collected to check those reports.
 */
using System.Security.Cryptography;
using GameCore;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Load;
using Kiln.Tests.Support;
using Kiln.Util;

namespace Kiln.Tests.Core.Boot;

/// <summary>
/// Shares its collection with the other tests that name it, so they do not run at the same time as
/// these.
/// </summary>
[Collection(ResourceCollection.Name)]
public sealed class DeviceBootTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly HeadlessHost host;
    private readonly List<(string Message, LogType Type)> lines = [];

    public DeviceBootTests()
    {
        // The packaged bundle is good by default, so a test only has to add a store bundle or
        // spoil this one.
        temp.Write("game/Assets/StreamingAssets/data.uc", Pack("packaged"));
        File.WriteAllBytes(temp["game/Assets/StreamingAssets/mainbg.ubos"], Bundles.Make("mainbg.ubos"));
        host = new HeadlessHost(new EngineOptions
        {
            DataPath = temp["game/Assets"],
            PersistentDataPath = temp["user"],
            StreamingAssetsPath = temp["game/Assets/StreamingAssets"],
            Platform = RuntimePlatform.Android,
        });
        Log.MessageReceived += (m, _, t) => lines.Add((m, t));
    }

    public void Dispose()
    {
        Bundles.UnloadAll();
        host.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void AGoodStoreBundleRunsInsteadOfThePackagedOne()
    {
        temp.Write("user/cache/data.uc", Pack("store"));
        Assert.Equal("store", Boot());
        // No public key is packaged here, so the store bundle runs without a signature check and a
        // warning says so.
        Assert.Contains(lines, l => l.Type == LogType.Warning && l.Message.Contains("unchecked"));
        Assert.True(Kiln.Asset.CacheManager.HasObj("mainbg.ubos/Icon"));
    }

    [Theory]
    [InlineData("corrupt")]
    [InlineData("no main")]
    [InlineData("bad signature")]
    [InlineData("no signature")]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("zero")]
    [InlineData("outside")]
    [InlineData("large")]
    public void AFailingStoreBundleIsSetAsideAndThePackagedOneBoots(string fault)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var pem = key.ExportPkcs8PrivateKeyPem();
        // Only "corrupt" and "no main" spoil the content. In the other cases the bundle is well
        // formed, and the fault lies in the signature or in what stands at the store path.
        var bundle = fault switch
        {
            "corrupt" => [1, 2, 3],
            "no main" => PackWithout(),
            _ => Pack("store"),
        };
        var store = temp["user/cache/data.uc"];
        Directory.CreateDirectory(temp["user/cache"]);
        switch (fault)
        {
            case "fifo":
                Assert.Equal(0, Fifo.Make(store));
                break;
            case "folder":
                temp.Write("user/cache/data.uc/Main.lua", "function main() end --folder");
                break;
            case "zero":
                // This link leads to a device that never ends, so a boot that simply read to the
                // end would not finish.
                File.CreateSymbolicLink(store, "/dev/zero");
                break;
            case "outside":
                // The linked bundle itself is valid; what must be refused is that the link leads
                // out of the store folder.
                File.CreateSymbolicLink(store, temp.Write("elsewhere/data.uc", Pack("outside")));
                break;
            case "large":
                using (var file = File.Create(store))
                {
                    // Sets the length one byte above the limit without writing any content.
                    file.SetLength(LoadTask.DefaultMaxFileBytes + 1);
                }
                break;
            default:
                temp.Write("user/cache/data.uc", bundle);
                break;
        }
        // The signature is made over another bundle, so it cannot match the one in the store.
        if (fault is "bad signature" or "corrupt" or "no main")
        {
            temp.Write("user/cache/data.uc.sig", ScriptBundleSignature.Sign(Pack("other"), pem));
        }
        // The packaged public key is what makes a signature required. "no signature" gets the key
        // alone, and "bad signature" gets the key and a signature that does not match.
        if (fault is "bad signature" or "no signature")
        {
            temp.Write("game/Assets/StreamingAssets/data.uc.pub", ScriptBundleSignature.PublicKeyOf(pem));
        }

        Assert.Equal("packaged", Boot());
        Assert.Single(lines, l => l.Type == LogType.Error && l.Message.StartsWith("Failed to run the store's 'data.uc'", StringComparison.Ordinal));
        // The failed entry must be gone from its path and stand under ".bad", whatever kind it is:
        // file, folder, pipe or link.
        Assert.False(Present(store));
        Assert.True(Present(store + ".bad"));
    }

    [Fact]
    public void ASignedStoreBundleRunsWhenItsSignatureVerifies()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var pem = key.ExportPkcs8PrivateKeyPem();
        var bundle = Pack("store");
        temp.Write("user/cache/data.uc", bundle);
        // The signature covers the very bytes in the store and the matching public key is
        // packaged, so neither a warning nor an error is expected.
        temp.Write("user/cache/data.uc.sig", ScriptBundleSignature.Sign(bundle, pem));
        temp.Write("game/Assets/StreamingAssets/data.uc.pub", ScriptBundleSignature.PublicKeyOf(pem));
        Assert.Equal("store", Boot());
        Assert.DoesNotContain(lines, l => l.Type is LogType.Error or LogType.Warning);
    }

    [Fact]
    public void NoScriptRunsWhenThePackagedBundleFailsToo()
    {
        // There is no store bundle in this test, so spoiling the packaged one leaves nothing to
        // run.
        temp.Write("game/Assets/StreamingAssets/data.uc", [9, 9, 9]);
        Assert.Null(Boot());
        Assert.Contains(lines, l => l.Type == LogType.Error && l.Message.StartsWith("Failed to run 'data.uc'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Looks at the link itself as well as its target, so a link counts as present even when its
    /// target cannot be reached.
    /// </summary>
    private static bool Present(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// Boots the game and returns the mark of the bundle that ran, or null if no scripts are there
    /// after three seconds of real time. The mark is the text after "--" in Main.lua: "function
    /// main() end --store" gives "store".
    /// </summary>
    private string? Boot()
    {
        var boot = new GameObject("Boot");
        boot.SetActive(false);
        foreach (var child in GameMain.RequiredChildren)
        {
            BootChild.Make(child).transform.SetParent(boot.transform, false);
        }
        var main = boot.AddComponent<GameMain>();
        boot.SetActive(true);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (main.ScriptFiles is null && clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            Thread.Sleep(2);
            host.Step(1f / 60f);
        }
        return main.ScriptFiles is { } files ? System.Text.Encoding.UTF8.GetString(files["Main.lua"]).Split("--")[1] : null;
    }

    /// <summary>
    /// Encodes a folder whose Main.lua ends in the mark, which Boot reads back.
    /// </summary>
    private byte[] Pack(string mark)
    {
        var folder = temp["src-" + mark];
        temp.Write("src-" + mark + "/Main.lua", "function main() end --" + mark);
        return ScriptBundle.Encode(folder);
    }

    /// <summary>
    /// Builds a bundle by hand from the steps zip, gzip and mask. Its one script is Other.lua, so
    /// the boot fails for want of Main.lua and not because the bytes are unreadable.
    /// </summary>
    private byte[] PackWithout()
    {
        temp.Write("src-none/Other.lua", "x");
        using var archive = new MemoryStream();
        ZipUtil.PackTo(archive, temp["src-none"], "*.lua");
        var bytes = ZipUtil.CompressGZip(archive.ToArray());
        ZipUtil.Mask(bytes, ScriptBundle.MaskLength);
        return bytes;
    }
}
