/*
 * Feeds encoded script bundles to GameMain.LoadAndRunMobile2 and checks that a good one runs
 * Main.lua with its modules, while a damaged one logs one error and loads no files. Bundle writes
 * the sources to a temporary folder and encodes it. Masked and Archive build single layers by
 * hand, for bytes that fail further inside.
 */
using System.IO.Compression;
using GameCore;
using Kiln.Engine.Platform;
using Kiln.Tests.Support;
using Kiln.Util;

namespace Kiln.Tests.Core.Lua;

/// <summary>The boot's decode-and-run step of the script bundle, and the editor's run from the source folder.</summary>
public class BundleBootTests : ScriptHostTest
{
    private readonly TempFolder temp = new();

    public override void Dispose()
    {
        temp.Dispose();
        base.Dispose();
    }

    private byte[] Bundle(params (string Name, string Code)[] files)
    {
        foreach (var (name, code) in files)
            temp.Write("src/" + name, code);
        return ScriptBundle.Encode(temp["src"]);
    }

    [Fact]
    public void AGoodBundleRunsMainWithItsModules()
    {
        GameMain.LoadAndRunMobile2(Bundle(("Main.lua", "function main() ran = require('ui/Login.lua') end"), ("ui/Login.lua", "return 'login'")));
        StepUntilRegistered();
        Assert.Equal("login", Global("ran"));
        Assert.Empty(Log.Messages(LogType.Error));
    }

    /// <summary>
    /// The rows go inward through the layers: mask, gzip stream, zip, Main.lua entry, with empty
    /// input last. Some spoil the good bundle they are given, others ignore it and build their own
    /// bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "not masked", b => { ZipUtil.UnMask(b, 64); return b; } },
        { "gzip cut short", b => b[..(b.Length - 5)] },
        { "not gzip at all", b => Enumerable.Repeat((byte)0x55, 200).ToArray() },
        { "gzip of no zip", _ => Masked(ZipUtil.CompressGZip("print('hi')"u8.ToArray())) },
        { "zip without Main.lua", _ => Masked(ZipUtil.CompressGZip(Archive(("Other.lua", "x = 1")))) },
        { "empty file", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ABundleThatDoesNotDecodeIsLoggedAndRunsNothing(string damage, Func<byte[], byte[]> spoil)
    {
        GameMain.LoadAndRunMobile2(spoil(Bundle(("Main.lua", "ran = true; function main() mainRan = true end"))));
        // Steps frames before checking, so that a run started in spite of the damage would have
        // shown.
        Step();
        Step();
        // The damage is passed as the message so that a failure names its row.
        Assert.True(Log.Messages(LogType.Error).Count() == 1, damage);
        Assert.StartsWith("Failed to ", Log.Messages(LogType.Error).Single());
        Assert.Empty(Scripts.files);
        Assert.False(Scripts.Svr.IsReady);
    }

    private static byte[] Masked(byte[] bytes)
    {
        // Masks in place; the caller gets its own array back.
        ZipUtil.Mask(bytes, 64);
        return bytes;
    }

    private static byte[] Archive(params (string Name, string Code)[] entries)
    {
        using var stream = new MemoryStream();
        // The archive must be disposed before ToArray, since it writes its central directory only
        // then. leaveOpen keeps that from closing the stream.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, code) in entries)
            {
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(Bytes(code));
            }
        }
        return stream.ToArray();
    }
}
