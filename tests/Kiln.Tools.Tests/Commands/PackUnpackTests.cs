using System.IO.Compression;
using Kiln.Util;

namespace Kiln.Tools.Tests.Commands;

public sealed class PackUnpackTests : ToolCommandTest
{
    [Fact]
    public void PackThenUnpackGivesBackTheScripts()
    {
        temp.Write("src/Main.lua", "require 'ui/Login.lua'\nfunction main() end\n");
        temp.Write("src/ui/Login.lua", "return { title = '登录' }\n");
        temp.Write("src/ui/deep/Shop.lua", "return {}\n");
        temp.Write("src/art/readme.txt", "not packed");

        Assert.Equal(ExitCode.Ok, Kiln("pack", temp["src"], temp["data.uc"]));
        Assert.Equal(ExitCode.Ok, Kiln("unpack", temp["data.uc"], temp["out"]));

        Assert.Equal("", error.ToString());
        string[] scripts = ["Main.lua", "ui/Login.lua", "ui/deep/Shop.lua"];
        Assert.Equal(scripts.Select(s => "out/" + s).Order(StringComparer.Ordinal), temp.Files().Where(f => f.StartsWith("out/", StringComparison.Ordinal)));
        Assert.All(scripts, s => Assert.Equal(File.ReadAllBytes(temp["src/" + s]), File.ReadAllBytes(temp["out/" + s])));
    }

    [Fact]
    public void PackReplacesAnExistingBundle()
    {
        temp.Write("src/Main.lua", "print(2)");
        temp.Write("data.uc", "old bundle");
        Assert.Equal(ExitCode.Ok, Kiln("pack", temp["src"], temp["data.uc"]));
        Assert.Equal("print(2)", System.Text.Encoding.UTF8.GetString(ScriptBundle.Decode(File.ReadAllBytes(temp["data.uc"]))["Main.lua"]));
    }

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
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entryName in new[] { "Main.lua", name })
            {
                using var entry = archive.CreateEntry(entryName).Open();
                entry.Write("x"u8);
            }
        }
        var bundle = ZipUtil.CompressGZip(zip.ToArray());
        ZipUtil.Mask(bundle, ScriptBundle.MaskLength);
        File.WriteAllBytes(temp["evil.uc"], bundle);

        Assert.Equal(ExitCode.Failure, Kiln("unpack", temp["evil.uc"], temp["out/inner"]));

        Assert.Contains($"Failed to unpack '{name}'", error.ToString());
        Assert.Equal(["evil.uc"], temp.Files());
    }

    [Fact]
    public void UnpackReportsTheEntriesItSkipsAndFails()
    {
        temp.Write("src/Main.lua", "function main() end");
        temp.Write("src/ui/Empty.lua", "");
        temp.Write("src/Blank.lua", "");
        Assert.Equal(ExitCode.Ok, Kiln("pack", temp["src"], temp["data.uc"]));

        Assert.Equal(ExitCode.Failure, Kiln("unpack", temp["data.uc"], temp["out"]));

        Assert.Contains("Unzip error Blank.lua", output.ToString());
        Assert.Contains("Unzip error ui/Empty.lua", output.ToString());
        Assert.Equal($"kiln unpack: Failed to unpack '{temp["data.uc"]}': 2 empty entries were skipped: Blank.lua, ui/Empty.lua.", error.ToString().Trim());
        Assert.Equal("function main() end", File.ReadAllText(temp["out/Main.lua"]));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("missing")]
    public void UnpackOfABadFileFails(string kind)
    {
        if (kind == "garbage")
        {
            temp.Write("data.uc", "this is not a bundle, not even close to one");
        }
        Assert.Equal(ExitCode.Failure, Kiln("unpack", temp["data.uc"], temp["out"]));
        Assert.StartsWith("kiln unpack: Failed to ", error.ToString());
        Assert.False(Directory.Exists(temp["out"]));
    }

    [Theory]
    [InlineData("missing-folder")]
    [InlineData("no-main")]
    [InlineData("missing-out-folder")]
    public void PackOfBadInputFails(string kind)
    {
        temp.Write("src/ui/A.lua", "return 1");
        if (kind != "no-main")
        {
            temp.Write("src/Main.lua", "print(1)");
        }
        var source = kind == "missing-folder" ? temp["nope"] : temp["src"];
        var target = kind == "missing-out-folder" ? temp["nope/data.uc"] : temp["data.uc"];

        Assert.Equal(ExitCode.Failure, Kiln("pack", source, target));
        Assert.StartsWith("kiln pack: Failed to ", error.ToString());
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
        Assert.Equal(ExitCode.Usage, Kiln(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains("usage: kiln", error.ToString());
    }

    [Fact]
    public void HelpListsTheCommands()
    {
        Assert.Equal(ExitCode.Ok, Kiln("--help"));
        Assert.Contains("pack <scripts folder> <out file>", output.ToString());
        Assert.Contains("unpack <file> <folder>", output.ToString());
    }
}
