/*
 * Covers the player's run loop, the boot scene and the layer file, using small game folders made
 * on the spot. MakeGame writes the folder under a temporary root, and the tests either run it or
 * just read its layers.
 */
using GameCore;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Player.Tests;

public sealed class PlayerRunTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kiln-player-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private GameFolder MakeGame(string? layers = null)
    {
        Directory.CreateDirectory(Path.Combine(root, "game", "Assets", "StreamingAssets"));
        // With null no layer file is written, which differs from writing an empty one.
        if (layers != null)
            File.WriteAllText(Path.Combine(root, "game", "Assets", GameFolder.LayersFile), layers);
        return new GameFolder(Path.Combine(root, "game"));
    }

    [Fact]
    public void RunsTheGivenNumberOfFramesAndExitsWithZero()
    {
        var game = MakeGame("""{ "8": "UIHide" }""");
        var frames = 0;
        // Counting at the end of the frame checks the frames really played, not the number asked
        // for.
        Action count = () => frames++;
        var options = PlayerOptions.Parse([game.Root, "--headless", "--fast", "--frames", "5", "--persistent", Path.Combine(root, "p")]);
        var code = Program.Run(options, game, world => FrameLoop.EndOfFrame.Add(count));
        Assert.Equal(0, code);
        Assert.Equal(5, frames);
        // Nothing above creates this folder, so the run itself must have done so.
        Assert.True(Directory.Exists(Path.Combine(root, "p")));
    }

    [Fact]
    public void BootSceneCarriesGameMainAndItsChildren()
    {
        // The host must exist before the scene is built, and disposing it ends the engine state
        // made for this test.
        using var host = new HeadlessHost();
        var boot = BootScene.Build();
        Assert.NotNull(boot.GetComponent<GameMain>());
        Assert.Same(boot.GetComponent<EventSystem>(), EventSystem.current);
        // Compares sequences, so the children's order counts as well as their names.
        Assert.Equal(GameMain.RequiredChildren, Enumerable.Range(0, boot.transform.childCount).Select(i => boot.transform.GetChild(i).name));
        Assert.IsType<RectTransform>(boot.transform.Find("Canvas"));
    }

    /// <summary>
    /// In turn: an index of 40, a key that is no number, a name that is no string, an array as
    /// root, and JSON cut short.
    /// </summary>
    [Theory]
    [InlineData("""{ "40": "Far" }""")]
    [InlineData("""{ "x": "Bad" }""")]
    [InlineData("""{ "8": 3 }""")]
    [InlineData("""[ "UI" ]""")]
    [InlineData("""{ "8": """)]
    public void RefusesBadLayerFiles(string layers)
    {
        // Outside the assertion, so opening the folder must succeed; the file is refused when it
        // is read.
        var game = MakeGame(layers);
        Assert.Throws<InvalidDataException>(() => game.ReadLayers());
    }

    [Fact]
    public void ReadsDeclaredLayers()
    {
        var game = MakeGame("""{ "8": "UIHide", "10": "Story" }""");
        Assert.Equal(new Dictionary<int, string> { [8] = "UIHide", [10] = "Story" }, game.ReadLayers());
    }
}
