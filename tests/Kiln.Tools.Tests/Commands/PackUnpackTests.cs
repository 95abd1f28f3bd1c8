/*
 * Tests the pack and unpack commands as a pair and apart, along with the tool's usage errors and
 * help text. Pack gathers the Lua scripts of a folder into one bundle file keyed by relative path,
 * and unpack writes them out again. The failure tests look at the disk as well as the exit code,
 * since a refused command must not leave partial output. Bundles that pack could not produce
 * itself are put together by hand from the same layers.
 */
using System.IO.Compression;
using Kiln.Util;

namespace Kiln.Tools.Tests.Commands;

public sealed class PackUnpackTests : ToolCommandTest
{
    [Fact]
    public void PackThenUnpackGivesBackTheScripts()
    {
        Temp.Write("src/Main.lua", "require 'ui/Login.lua'\nfunction main() end\n");
        // The non-ASCII title makes the byte comparison below sensitive to any change of encoding
        // on the way.
        Temp.Write("src/ui/Login.lua", "return { title = '登录' }\n");
        Temp.Write("src/ui/deep/Shop.lua", "return {}\n");
        Temp.Write("src/art/readme.txt", "not packed");

        Assert.Equal(ExitCode.Ok, Kiln("pack", Temp["src"], Temp["data.uc"]));
        Assert.Equal(ExitCode.Ok, Kiln("unpack", Temp["data.uc"], Temp["out"]));

        Assert.Equal("", Error.ToString());
        string[] scripts = ["Main.lua", "ui/Login.lua", "ui/deep/Shop.lua"];
        // An exact list, compared by position, so the expected names are sorted ordinally; it also
        // shows that readme.txt was not packed.
        Assert.Equal(scripts.Select(s => "out/" + s).Order(StringComparer.Ordinal), Temp.Files().Where(f => f.StartsWith("out/", StringComparison.Ordinal)));
        Assert.All(scripts, s => Assert.Equal(File.ReadAllBytes(Temp["src/" + s]), File.ReadAllBytes(Temp["out/" + s])));
    }

    [Fact]
    public void PackReplacesAnExistingBundle()
    {
        Temp.Write("src/Main.lua", "print(2)");
        Temp.Write("data.uc", "old bundle");
        Assert.Equal(ExitCode.Ok, Kiln("pack", Temp["src"], Temp["data.uc"]));
        // Decodes the bundle directly, so the result does not depend on the unpack command.
        // Entries are looked up by their path relative to the source folder.
        Assert.Equal("print(2)", System.Text.Encoding.UTF8.GetString(ScriptBundle.Decode(File.ReadAllBytes(Temp["data.uc"]))["Main.lua"]));
    }

    /// <summary>
    /// The rows cover climbing out at the start and in the middle, a rooted path, a backslash, a
    /// drive prefix and an empty segment. The last would stay inside the folder but is refused too.
    /// </summary>
    [Theory]
    [InlineData("../evil.lua")]
    [InlineData("ui/../../evil.lua")]
    [InlineData("/evil.lua")]
    [InlineData("ui\\evil.lua")]
    [InlineData("C:evil.lua")]
    [InlineData("ui//x.lua")]
    public void UnpackRefusesNamesThatLeaveTheFolderAndWritesNothing(string name)
    {
        var zip = new MemoryStream();
        // The archive has to be disposed before the bytes are taken, because ZipArchive writes its
        // central directory at that point.
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            // The good entry comes first, so an unpacker that checked each name just before
            // writing it would leave Main.lua behind and fail the final check.
            foreach (var entryName in new[] { "Main.lua", name })
            {
                using var entry = archive.CreateEntry(entryName).Open();
                entry.Write("x"u8);
            }
        }
        var bundle = ZipUtil.CompressGZip(zip.ToArray());
        // Layers go on in the order zip, gzip, mask, so that unpack gets as far as reading the
        // entry names.
        ZipUtil.Mask(bundle, ScriptBundle.MaskLength);
        File.WriteAllBytes(Temp["evil.uc"], bundle);

        // The target is nested one level down, so "../evil.lua" would land in out/, still inside
        // the temporary folder where Temp.Files() can see it.
        Assert.Equal(ExitCode.Failure, Kiln("unpack", Temp["evil.uc"], Temp["out/inner"]));

        Assert.Contains($"Failed to unpack '{name}'", Error.ToString());
        Assert.Equal(["evil.uc"], Temp.Files());
    }

    [Fact]
    public void UnpackReportsTheEntriesItSkipsAndFails()
    {
        Temp.Write("src/Main.lua", "function main() end");
        Temp.Write("src/ui/Empty.lua", "");
        Temp.Write("src/Blank.lua", "");
        Assert.Equal(ExitCode.Ok, Kiln("pack", Temp["src"], Temp["data.uc"]));

        Assert.Equal(ExitCode.Failure, Kiln("unpack", Temp["data.uc"], Temp["out"]));

        Assert.Contains("Unzip error Blank.lua", Output.ToString());
        Assert.Contains("Unzip error ui/Empty.lua", Output.ToString());
        // Empty scripts do not stop the run: the others are written, as the last check shows, but
        // the exit code still reports failure and the message counts and names what was skipped.
        Assert.Equal($"kiln unpack: Failed to unpack '{Temp["data.uc"]}': 2 empty entries were skipped: Blank.lua, ui/Empty.lua.", Error.ToString().Trim());
        Assert.Equal("function main() end", File.ReadAllText(Temp["out/Main.lua"]));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("missing")]
    public void UnpackOfABadFileFails(string kind)
    {
        // For "missing" no file is created, so the command meets a path that does not exist.
        if (kind == "garbage")
        {
            Temp.Write("data.uc", "this is not a bundle, not even close to one");
        }
        Assert.Equal(ExitCode.Failure, Kiln("unpack", Temp["data.uc"], Temp["out"]));
        Assert.StartsWith("kiln unpack: Failed to ", Error.ToString());
        // The failure must come before the output folder is created.
        Assert.False(Directory.Exists(Temp["out"]));
    }

    [Theory]
    [InlineData("missing-folder")]
    [InlineData("no-main")]
    [InlineData("missing-out-folder")]
    public void PackOfBadInputFails(string kind)
    {
        // Present in every case, so the "no-main" folder does hold a script and lacks just
        // Main.lua.
        Temp.Write("src/ui/A.lua", "return 1");
        if (kind != "no-main")
        {
            Temp.Write("src/Main.lua", "print(1)");
        }
        var source = kind == "missing-folder" ? Temp["nope"] : Temp["src"];
        var target = kind == "missing-out-folder" ? Temp["nope/data.uc"] : Temp["data.uc"];

        Assert.Equal(ExitCode.Failure, Kiln("pack", source, target));
        Assert.StartsWith("kiln pack: Failed to ", Error.ToString());
        Assert.False(File.Exists(target));
    }

    [Theory]
    [InlineData("")]
    [InlineData("frob")]
    [InlineData("pack")]
    [InlineData("pack a b c")]
    [InlineData("unpack a")]
    public void UsageErrorsExitWith2(string commandLine)
    {
        // Dropping empty parts turns "" into no arguments at all rather than one empty argument.
        // The other rows are an unknown command and wrong argument counts.
        Assert.Equal(ExitCode.Usage, Kiln(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains("usage: kiln", Error.ToString());
    }

    [Fact]
    public void HelpListsTheCommands()
    {
        // Help that was asked for goes to the normal output and succeeds, unlike a call without
        // arguments.
        Assert.Equal(ExitCode.Ok, Kiln("--help"));
        Assert.Contains("pack <scripts folder> <out file>", Output.ToString());
        Assert.Contains("unpack <file> <folder>", Output.ToString());
    }
}
