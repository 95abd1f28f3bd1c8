/*
 * Runs the new command and inspects the game folder it creates: scripts, asset sources, a bundle
 * that is already built, and editor settings that point at generated Lua annotations. A second
 * test checks that a folder with content is refused and left as it was.
 */
using System.Text.Json;
using Kiln.Engine.Assets.Bundles;

namespace Kiln.Tools.Tests.Commands;

public sealed class NewCommandTests : ToolCommandTest
{
    [Fact]
    public void NewWritesTheScriptsTheViewSourceItsBuiltBundlesAndTheEditorSettings()
    {
        Assert.Equal(ExitCode.Ok, Kiln("new", Temp["game"]));

        var game = Temp["game"];
        foreach (var file in new[] { "Lua/src/Main.lua", "Lua/src/game/HelloView.lua", "Assets/Layers.json", "AssetSources/hello.ubos/Hello.prefab.json", "AssetSources/mainbg.ubos/MainBG.png" })
        {
            // The file name is passed as the assertion message, so a failure tells which one is
            // missing.
            Assert.True(File.Exists(Path.Combine(game, file)), file);
        }
        // The view's bundle is built, so the folder runs as it is.
        var bundle = AssetBundle.LoadFromFile(Path.Combine(game, "Assets/StreamingAssets/hello.ubos"))!;
        Assert.Contains("Hello", bundle.GetAllAssetNames());
        bundle.Unload(true);
        // The language server's library is the folder of the annotations that kiln api wrote.
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, ".luarc.json")));
        // The settings must list exactly one library path. It is combined with the game folder
        // below, so a relative path is resolved from there and not from the test's working
        // directory.
        var library = Assert.Single(settings.RootElement.GetProperty("workspace.library").EnumerateArray()).GetString()!;
        var annotations = Directory.GetFiles(Path.Combine(game, library), "*.lua");
        Assert.StartsWith("---@meta", File.ReadAllText(Assert.Single(annotations)));
        Assert.Contains("Kiln.UI.UIView", File.ReadAllText(annotations[0]));
    }

    [Fact]
    public void NewRefusesAFolderThatHoldsAnything()
    {
        Temp.Write("game/notes.txt", "mine");

        Assert.Equal(ExitCode.Failure, Kiln("new", Temp["game"]));

        Assert.Contains("Failed to create game folder", Error.ToString());
        // Listing every entry shows that the refusal came without leaving anything new behind and
        // without removing the user's file.
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(Temp["game"]).Select(Path.GetFileName));
    }
}
