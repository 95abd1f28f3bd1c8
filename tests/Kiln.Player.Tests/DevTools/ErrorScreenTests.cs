/*
 * Checks the screen that covers the game after an uncaught script error, from two sides. The first
 * test runs the whole player on a small game folder whose main raises, then judges the saved
 * screenshot by its pixels. The second drives an engine world frame by frame on the headless
 * platform, reports errors directly and follows what the screen shows. The temporary folder holds
 * the game, the persistent data and the picture, and goes away with the test.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Player.DevTools;

namespace Kiln.Player.Tests.DevTools;

public sealed class ErrorScreenTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kiln-error-screen-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [GlFact(needsDisplay: true)]
    public void InAWindowAnErrorInMainShowsTheErrorScreenOverTheGame()
    {
        var game = Path.Combine(root, "raise");
        Directory.CreateDirectory(Path.Combine(game, "Assets", "StreamingAssets"));
        Directory.CreateDirectory(Path.Combine(game, "Lua", "src"));
        File.WriteAllText(Path.Combine(game, "Lua", "src", "Main.lua"), "local function explode() error('boom') end\nfunction main() explode() end\n");
        var shot = Path.Combine(root, "shot.png");
        // The frame limit ends the run without anyone closing the window.
        var options = PlayerOptions.Parse([game, "--frames", "5", "--screenshot", shot, "--persistent", Path.Combine(root, "p")]);

        var code = Program.Run(options, new GameFolder(game));

        Assert.Equal(1, code);
        // The size is only a start: LoadImage replaces it with the picture's own, which the rows
        // below are counted from.
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
        // Away from the text, the backdrop over the black clear colour.
        var expected = ErrorScreen.Backdrop * ErrorScreen.Backdrop.a;
        foreach (var (x, y) in new[] { (1200, 40), (900, 300), (640, 600) })
        {
            var pixel = image.GetPixel(x, y);
            // The tolerance of 0.03 is about 7 of 255 levels a channel, enough for rounding in the
            // blend and the eight-bit picture.
            Assert.True(Math.Abs(pixel.r - expected.r) < 0.03f && Math.Abs(pixel.g - expected.g) < 0.03f && Math.Abs(pixel.b - expected.b) < 0.03f,
                $"({x}, {y}) is {pixel}, expected the backdrop {expected}");
        }
        // The message's first lines, in white at the upper left (rows count from the bottom).
        var light = 0;
        // The scan covers 100 rows of 396 columns, 39,600 pixels, of which more than 200 must be
        // light.
        for (var y = image.height - 120; y < image.height - 20; y++)
        {
            for (var x = 24; x < 420; x++)
            {
                var pixel = image.GetPixel(x, y);
                light += pixel.r > 0.8f && pixel.g > 0.8f && pixel.b > 0.8f ? 1 : 0;
            }
        }
        Assert.True(light > 200, $"only {light} light pixels where the message should be");
    }

    [Fact]
    public void TheScreenShowsEachUncaughtErrorAndAKeyDismissesItWhileTheGameGoesOn()
    {
        using var platform = new HeadlessPlatform(320, 240);
        using var world = EngineWorld.Create(platform);
        ErrorScreen.Install();
        ScriptErrors.Report(new ScriptError("Main.lua:1: first", "stack traceback:\n\tMain.lua:1: in main chunk"));
        world.RunFrame(1f / 60);
        // The lookup comes after a frame has run, since it relies on the screen's object being
        // there.
        var screen = GameObject.Find(ErrorScreen.ObjectName)!.GetComponent<ErrorScreen>()!;
        var shownFirst = screen.Shown?.Message;
        // Reported while the first is still up: it must neither replace it nor appear once the key
        // has dismissed it.
        ScriptErrors.Report(new ScriptError("Main.lua:2: second", ""));
        var stillFirst = screen.Shown?.Message;

        // The key is down for exactly one frame, and the frame after the release shows that the
        // screen stays away.
        TestInput.SetKey(KeyCode.Space, true);
        world.RunFrame(1f / 60);
        TestInput.SetKey(KeyCode.Space, false);
        world.RunFrame(1f / 60);
        var afterKey = screen.Shown;
        ScriptErrors.Report(new ScriptError("Main.lua:3: third", ""));

        Assert.Equal("Main.lua:1: first", shownFirst);
        Assert.Equal("Main.lua:1: first", stillFirst);
        Assert.Null(afterKey);
        Assert.Equal("Main.lua:3: third", screen.Shown?.Message);
        // The second error was never shown but still counts.
        Assert.Equal(3, ScriptErrors.count);
    }
}
