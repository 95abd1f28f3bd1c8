/*
 * Checks what the player draws for a scripted scene of shapes, in two ways. The screenshot tests
 * run three frames, with or without a window, and examine the pixels of the saved image or its
 * absence. The last test needs no image: it reads the draw items recorded by the headless device
 * after each frame. ShapesGame supplies a fresh copy of the scene to both.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Player.Tests;

public sealed class PlayerWindowTests : IDisposable
{
    private readonly TempFolder temp = new();

    private string root => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Has to agree with the number of shapes that the fixture's script creates, as the index count
    /// in the last test is computed from it.
    /// </summary>
    private const int ShapeCount = 240;

    /// <summary>The scripted scene of shapes, copied so that the run's folders stay out of the sources.</summary>
    private GameFolder ShapesGame()
    {
        var folder = Path.Combine(root, "shapes");
        Directory.CreateDirectory(Path.Combine(folder, "Assets", "StreamingAssets"));
        Directory.CreateDirectory(Path.Combine(folder, "Lua", "src"));
        File.Copy(Path.Combine(LuaScriptTests.RepositoryFolder("tests/Kiln.Player.Tests/Fixtures/shapes"), "Lua", "src", "Main.lua"),
            Path.Combine(folder, "Lua", "src", "Main.lua"));
        return new GameFolder(folder);
    }

    /// <summary>
    /// Runs three paced frames and returns the exit code with the path where the image should be,
    /// whether or not it was written.
    /// </summary>
    private (int code, string shot) RunWithScreenshot(params string[] extra)
    {
        var game = ShapesGame();
        // The "out" folder is not created here, so the player has to make it before it saves.
        var shot = Path.Combine(root, "out", "shot.png");
        var options = PlayerOptions.Parse([game.Root, "--frames", "3", "--screenshot", shot, "--persistent", Path.Combine(root, "p"), .. extra]);
        return (Program.Run(options, game), shot);
    }

    /// <summary>The scene's image: 1280 x 720, the yellow player disc in the middle, the graded backdrop along a row.</summary>
    private static void AssertShapesImage(string shot)
    {
        // The 1 x 1 size is only a start: LoadImage replaces it with the size of the picture.
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
        Assert.Equal((PlayerRun.WindowWidth, PlayerRun.WindowHeight), (image.width, image.height));
        // The middle of 1280 x 720. The limits are loose, so small differences between renderers
        // do not matter, but yellow needs high red and green with low blue.
        var centre = image.GetPixel(640, 360);
        Assert.True(centre.r > 0.8f && centre.g > 0.7f && centre.b < 0.5f, $"centre is {centre}");
        var distinct = new HashSet<Color32>();
        // Samples 183 pixels of the row, x = 0, 7, up to 1274. More than 20 colours rules out a
        // blank or evenly filled image.
        for (var x = 0; x < image.width; x += 7)
        {
            distinct.Add(image.GetPixel(x, 100));
        }
        Assert.True(distinct.Count > 20, $"only {distinct.Count} colours along a row");
    }

    [GlFact(needsDisplay: true)]
    public void InAWindowTheScreenshotHoldsTheSceneAfterTheGivenFrames()
    {
        var (code, shot) = RunWithScreenshot();

        Assert.Equal(0, code);
        AssertShapesImage(shot);
    }

    [GlFact]
    public void HeadlessTheScreenshotIsDrawnInAHiddenOffscreenWindow()
    {
        var (code, shot) = RunWithScreenshot("--headless");

        Assert.Equal(0, code);
        AssertShapesImage(shot);
    }

    [Fact]
    public void AScreenshotWithTheNullRendererFailsInsteadOfWritingAnEmptyImage()
    {
        // The variable applies to the whole process, so the old value is kept and put back even
        // when an assertion fails.
        var previous = Environment.GetEnvironmentVariable(EngineEnvironment.RendererVariable);
        Environment.SetEnvironmentVariable(EngineEnvironment.RendererVariable, "null");
        try
        {
            var (code, shot) = RunWithScreenshot("--headless");

            Assert.Equal(1, code);
            // The exit code alone would not show that no file was left behind.
            Assert.False(File.Exists(shot));
        }
        finally
        {
            Environment.SetEnvironmentVariable(EngineEnvironment.RendererVariable, previous);
        }
    }

    [Fact]
    public void HeadlessTheScriptedSceneDrawsItsBackdropAndAllItsShapesOfOneTextureInTwoDrawsAFrame()
    {
        var game = ShapesGame();
        var draws = new List<(int count, int indices)>();
        var options = PlayerOptions.Parse([game.Root, "--headless", "--fast", "--frames", "4", "--persistent", Path.Combine(root, "p")]);

        var code = Program.Run(options, game, world =>
        {
            // The recording device exists on the headless platform; on another one this cast would
            // throw.
            var device = ((HeadlessPlatform)world.Platform).RecordingDevice;
            // The scene has no UI: the map camera's two draws are all.
            FrameLoop.EndOfFrame.Add(() => draws.Add((device.DrawItems.Count, device.DrawItems.Take(2).Sum(d => d.IndexCount))));
        });

        Assert.Equal(0, code);
        Assert.Equal(4, draws.Count);
        // Six indices for the backdrop and six for each of the 240 shapes and one more: 6 + 241 *
        // 6 = 1452.
        Assert.All(draws, d => Assert.Equal(6 + ((ShapeCount + 1) * 6), d.indices));
        // The sum above covers the first two draws, so this count is what rules out a third.
        Assert.All(draws, d => Assert.Equal(2, d.count));
    }
}
