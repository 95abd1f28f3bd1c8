/*
 * Drives ScriptBundle.Encode over files in a temporary folder and feeds the bytes to
 * ScriptBundle.Decode, which returns file contents keyed by relative path. The format has three
 * layers: a zip of the Lua files, gzip around it, and the first 64 bytes inverted. Some tests
 * build or peel those layers by hand with ZipUtil, so that just one of them is wrong when Decode
 * runs. xUnit creates an instance per test, so each test gets its own folder.
 */
using System.IO.Compression;
using System.Text;
using Kiln.Tests.Support;
using Kiln.Util;

namespace Kiln.Tests.Core.Util;

[Collection(UtilLogCollection.Name)]
public sealed class ScriptBundleTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void EncodeAndDecodeRoundTrip()
    {
        temp.Write("src/Main.lua", "function main() end");
        temp.Write("src/ui/Login.lua", "return {}");
        temp.Write("src/notes.txt", "left out");
        temp.Write("src/Empty.lua", "");

        var bundle = ScriptBundle.Encode(temp["src"]);
        // Unmasking works in place, so this copy is needed to show that Decode leaves the caller's
        // array as it was.
        var copy = (byte[])bundle.Clone();
        using var log = new LogCapture();
        var files = ScriptBundle.Decode(bundle);

        Assert.Equal(copy, bundle);
        Assert.Equal(["Main.lua", "ui/Login.lua"], files.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("return {}", Encoding.UTF8.GetString(files["ui/Login.lua"]));
        // Empty.lua is packed and then dropped with this line on decoding; notes.txt leaves no
        // line because it was not packed at all.
        Assert.Equal(["Unzip error Empty.lua"], log.Infos);
    }

    [Fact]
    public void TheBundleIsAMaskedGZipOfAZip()
    {
        temp.Write("src/Main.lua", "print(1)");
        var bundle = ScriptBundle.Encode(temp["src"]);

        // Gzip starts with 1F 8B, which the mask turns into E0 74.
        Assert.Equal([0xFF ^ 0x1F, 0xFF ^ 0x8B], bundle[..2]);
        ZipUtil.UnMask(bundle, 64);
        var zip = ZipUtil.DecompressGZip(bundle);
        Assert.Equal("PK"u8.ToArray(), zip[..2]);
        Assert.Equal("print(1)", Encoding.UTF8.GetString(ZipUtil.UnPack(zip)["Main.lua"]));
    }

    [Fact]
    public void ABundleWithoutMainLuaIsAnError()
    {
        // Neither entry counts as the main script: the name must match in case and sit at the
        // root.
        var zip = ZipFixtures.Archive(CompressionLevel.Optimal, ("main.lua", ZipFixtures.Text("x")), ("ui/Main.lua", ZipFixtures.Text("y")));
        var bundle = ZipUtil.CompressGZip(zip);
        ZipUtil.Mask(bundle, 64);

        var failure = Assert.Throws<InvalidDataException>(() => ScriptBundle.Decode(bundle));
        Assert.Equal("Failed to decode 'script bundle': it holds no \"Main.lua\".", failure.Message);

        temp.Write("src/ui/Main.lua", "y");
        Assert.Throws<InvalidDataException>(() => ScriptBundle.Encode(temp["src"]));
    }

    [Fact]
    public void AGZipBombIsRefused()
    {
        // About 65 KiB that would expand to more than the 64 MiB a bundle may hold.
        var bomb = ZipUtil.CompressGZip(new byte[ScriptBundle.MaxArchiveSize + 1]);
        Assert.True(bomb.Length < 128 * 1024);
        ZipUtil.Mask(bomb, 64);

        var failure = Assert.Throws<InvalidDataException>(() => ScriptBundle.Decode(bomb));
        // 67108864 is 64 * 1024 * 1024, and the zeros above are one byte more.
        Assert.Contains("exceeds the limit of 67108864 bytes", failure.Message);
    }

    [Fact]
    public void AnUnmaskedBundleIsAnError()
    {
        temp.Write("src/Main.lua", "print(1)");
        var bundle = ScriptBundle.Encode(temp["src"]);
        ZipUtil.UnMask(bundle, 64);
        // Decode inverts the plain header, 1F 8B to E0 74, so what follows is no gzip stream.
        Assert.Throws<InvalidDataException>(() => ScriptBundle.Decode(bundle));
    }
}
