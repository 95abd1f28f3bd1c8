/*
 * Runs the whole player against a packaged script bundle and a store copy in different states, and
 * tells from the log which one ran. Pack builds bundles whose script prints its own mark and
 * quits. The test lays out both folders for the case, Run collects the log, and the assertions
 * look at the mark, the copy set aside and the error line.
 */
using System.Security.Cryptography;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace Kiln.Player.Tests;

/// <summary>The player with <c>--platform android</c>: "data.uc" from the store when it is good there, else the packaged one.</summary>
public sealed class DeviceBootRunTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kiln-device-").FullName;
    private readonly string privateKey;
    private readonly List<(string Message, LogType Type)> lines = [];

    public DeviceBootRunTests()
    {
        // A fresh key pair for each test: the private half signs, and the public half is derived
        // from it when a case needs it.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        privateKey = key.ExportPkcs8PrivateKeyPem();
    }

    public void Dispose() => Directory.Delete(root, true);

    private string Packaged => Path.Combine(root, "game", "Assets", "StreamingAssets");
    private string Store => Path.Combine(root, "user", "cache");

    /// <summary>
    /// In the unsigned case the package holds no public key and the store no signature, and the
    /// store copy is still expected to run. Only a packaged key makes the signature matter.
    /// </summary>
    public static TheoryData<string, string, bool> Cases => new()
    {
        // store copy, script that runs, whether the store copy is set aside
        { "none", "packaged", false },
        { "unsigned", "store", false },
        { "signed", "store", false },
        { "corrupt", "packaged", true },
        { "wrongly signed", "packaged", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BootsTheStoreCopyOnlyWhenItIsGood(string store, string runs, bool setAside)
    {
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(Store);
        File.WriteAllBytes(Path.Combine(Packaged, ScriptBundle.FileName), Pack("packaged"));
        if (store is "signed" or "wrongly signed")
        {
            // The public key lies with the package, not in the store, so the store copy is checked
            // against something outside its own folder.
            File.WriteAllText(Path.Combine(Packaged, ScriptBundleSignature.PublicKeyFileName), ScriptBundleSignature.PublicKeyOf(privateKey));
        }
        if (store != "none")
        {
            // The corrupt case has five bytes in place of a bundle and no key, so it fails by its
            // content and not by a signature.
            var bundle = store == "corrupt" ? [0x1f, 0x8b, 1, 2, 3] : Pack("store");
            File.WriteAllBytes(Path.Combine(Store, ScriptBundle.FileName), bundle);
        }
        if (store is "signed" or "wrongly signed")
        {
            // The wrong signature is made with the right key but over the bundle marked "other",
            // so it doesn't fit the stored bytes. The good one is made over a second packing of
            // "store", which relies on Encode giving the same bytes for the same folder.
            var signed = store == "signed" ? Pack("store") : Pack("other");
            File.WriteAllBytes(Path.Combine(Store, ScriptBundleSignature.SignatureFileName), ScriptBundleSignature.Sign(signed, privateKey));
        }

        Run();

        var booted = lines.Where(l => l.Message.StartsWith("booted ", StringComparison.Ordinal)).Select(l => l.Message);
        // Comparing the whole list means that exactly one script booted: a failed store copy must
        // not run before the packaged one does.
        Assert.Equal(["booted " + runs], booted);
        Assert.Equal(setAside, File.Exists(Path.Combine(Store, ScriptBundle.FileName + ".bad")));
        Assert.Equal(setAside, lines.Any(l => l.Type == LogType.Error && l.Message.StartsWith("Failed to run the store's 'data.uc'", StringComparison.Ordinal)));
    }

    /// <summary>Runs paced frames, so the background reads have time; the script quits once it ran.</summary>
    private void Run()
    {
        void OnLine(string message, string stackTrace, LogType type) => lines.Add((message, type));
        var game = new GameFolder(Path.Combine(root, "game"));
        var options = PlayerOptions.Parse([game.Root, "--headless", "--frames", "300", "--platform", "android", "--persistent", Path.Combine(root, "user")]);
        try
        {
            // The listener is added in the callback, once the player has set itself up.
            Assert.Equal(0, Program.Run(options, game, _ => Log.MessageReceived += OnLine));
        }
        finally
        {
            // The event is static, so a listener left behind would go on collecting lines from
            // later runs.
            Log.MessageReceived -= OnLine;
        }
    }

    /// <summary>
    /// The mark names both the source folder and the printed line, so bundles with different marks
    /// never share files.
    /// </summary>
    private byte[] Pack(string mark)
    {
        var folder = Path.Combine(root, "src-" + mark);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Main.lua"), $"function main() print(\"booted {mark}\") Kiln.Engine.Platform.Application.Quit() end");
        return ScriptBundle.Encode(folder);
    }
}
