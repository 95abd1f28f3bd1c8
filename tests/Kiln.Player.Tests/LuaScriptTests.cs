/*
 * Plays game folders in the headless player and judges them by exit code, by log lines and by
 * objects sampled while the game runs. RunGameForExitCode does the work: it builds the options,
 * collects log messages in `lines` during the run and returns the code; RunGame adds the demand
 * that the code is 0. Tests that need the live scene pass an onStarted callback, which hooks an
 * action to the end of the frame and stores what it saw in a local. Assertions follow once the run
 * has returned. The other parts of the class use the same helpers and fields.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using GameCore;
using Kiln.Asset;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Player.Tests;

/// <summary>Runs the Lua-level tests (tests/lua) and the sample game in the headless player.</summary>
public sealed partial class LuaScriptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so neither this folder nor the log list is
    /// shared between tests.
    /// </summary>
    private readonly string persistent = Directory.CreateTempSubdirectory("kiln-lua-").FullName;
    private readonly List<(string Message, LogType Type)> lines = [];

    /// <summary>
    /// The recursive delete removes symbolic links themselves and does not descend into their
    /// targets, which matters for the links made in TheLuaTestsPass.
    /// </summary>
    public void Dispose() => Directory.Delete(persistent, true);

    /// <summary>
    /// Climbs from the test binaries to the folder holding the solution, so the result does not
    /// depend on the working directory or on how deep the build output lies.
    /// </summary>
    internal static string RepositoryFolder(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.sln")))
                return Path.Combine(dir.FullName, relative);
        }
        throw new DirectoryNotFoundException("Failed to find 'Kiln.sln' above the test's folder.");
    }

    private void RunGame(string relative, int frames, Action? onStarted = null, params string[] extra) =>
        Assert.Equal(0, RunGameForExitCode(relative, frames, onStarted, true, extra));

    /// <summary>Runs a game folder (relative to the repository, or a full path) headless, fast or paced, and returns the exit code.</summary>
    private int RunGameForExitCode(string relative, int frames, Action? onStarted = null, bool fast = true, params string[] extra)
    {
        // A named local function, so that the removal below matches the handler that was added.
        void OnLine(string message, string stackTrace, LogType type) => lines.Add((message, type));
        var game = new GameFolder(Path.IsPathRooted(relative) ? relative : RepositoryFolder(relative));
        string[] pace = fast ? ["--fast"] : [];
        // The extra arguments come last, after the fixed ones, and the persistent folder is the
        // test's own.
        var options = PlayerOptions.Parse([game.Root, "--headless", .. pace, "--frames", frames.ToString(), "--persistent", persistent, .. extra]);
        try
        {
            return Program.Run(options, game, _ =>
            {
                // Subscribed before onStarted, so that lines logged by the callback are collected
                // too.
                Log.MessageReceived += OnLine;
                onStarted?.Invoke();
            });
        }
        finally
        {
            // Runs even when the player throws; otherwise this list would go on receiving the
            // messages of later runs in the process. Removing a handler that was never added does
            // nothing.
            Log.MessageReceived -= OnLine;
        }
    }

    /// <summary>
    /// Matches a whole line such as "12 passed, 0 failed", giving group 1 = "12" and group 2 = "0".
    /// </summary>
    [GeneratedRegex(@"^(\d+) passed, (\d+) failed$")]
    private static partial Regex Summary();

    [Fact]
    public void TheLuaTestsPass()
    {
        // Links out of the persistent folder for the file-access suite: a folder and a file outside every game folder.
        Directory.CreateSymbolicLink(Path.Combine(persistent, "escape"), "/proc/self");
        File.CreateSymbolicLink(Path.Combine(persistent, "escape.txt"), "/etc/passwd");
        // Names the two links for the Lua side, separated by a space.
        File.WriteAllText(Path.Combine(persistent, "fixture-links.txt"), "escape escape.txt");
        RunGame("tests/lua", 600);
        // Checked before the summary, so that a failing run reports the failed tests' own lines
        // and not just a count.
        var failures = lines.Where(l => l.Message.StartsWith("FAILED", StringComparison.Ordinal)).Select(l => l.Message);
        Assert.Empty(failures);
        // Exactly one summary must appear: none means the suite did not reach its end, two that it
        // ran twice.
        var summary = Assert.Single(lines.Select(l => Summary().Match(l.Message)), m => m.Success);
        Assert.Equal("0", summary.Groups[2].Value);
        // A lower bound, so that a suite which finds almost no tests does not pass with zero
        // failures.
        Assert.True(int.Parse(summary.Groups[1].Value) >= 10, summary.Value);
    }

    [Fact]
    public void TheDemoCallsMainAndRunsItsFrameActionsAndEvent()
    {
        RunGame("samples/demo", 60);
        var info = lines.Where(l => l.Type == LogType.Info).Select(l => l.Message).ToList();
        Assert.Contains("demo: main called", info);
        // Lua's print puts a tab between its arguments, hence the \t in the expected text.
        Assert.Contains("demo: event\tDEMO_GREET\thello, Hero", info);
        Assert.DoesNotContain(lines, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void TheDemosScriptsOpenItsPanelViewAndTheButtonRunsTheirFunction()
    {
        (string Before, string After)? seen = null;
        // Runs at each frame's end but acts once: it returns until the panel exists, and again
        // after `seen` is set.
        Action press = () =>
        {
            var panel = GameObject.Find(BootScene.BootObjectName + "/Canvas/DemoPanel/Demo Panel");
            if (seen is not null || panel is null)
                return;
            var title = panel.transform.Find("Title")!.GetComponent<Text>()!;
            // Read before the click, to prove that the title changed because of it.
            var before = title.text;
            panel.transform.Find("Name")!.GetComponent<InputField>()!.text = "typed";
            panel.transform.Find("Apply")!.GetComponent<Button>()!.onClick.Invoke();
            // The title is read straight after Invoke, so the script's click handler has to finish
            // within that call.
            seen = (before, title.text);
        };
        RunGame("samples/demo", 150, () => FrameLoop.EndOfFrame.Add(press));

        Assert.Equal(("Hello from Kiln", "typed"), seen);
        Assert.Contains(lines, l => l.Message == "demo: title set to\ttyped");
        Assert.Contains(lines, l => l.Message == "demo: splash hidden");
        Assert.Contains(lines, l => l.Message == "demo: panel opened");
        Assert.DoesNotContain(lines, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void TheDemosTweenSlidesItsPanelInAndItsBehavioursMoveTheHeroAndItsMarker()
    {
        (Vector2 Panel, Vector3 Hero, Vector3 Marker)? last = null;
        // Overwrites the sample on each frame where the three objects exist, so what remains is
        // the state at the end of the run.
        Action look = () =>
        {
            var panel = GameObject.Find(BootScene.BootObjectName + "/Canvas/DemoPanel/Demo Panel")?.GetComponent<RectTransform>();
            var hero = GameObject.Find("Hero");
            var marker = GameObject.Find("Hero marker");
            if (panel is not null && hero is not null && marker is not null)
                last = (panel.anchoredPosition, hero.transform.position, marker.transform.position);
        };
        RunGame("samples/demo", 150, () => FrameLoop.EndOfFrame.Add(look));

        // The comparison is exact, so the movements must land on their end values and not merely
        // near them. The marker rests one unit above the hero: y is 3 against 2.
        Assert.Equal((new Vector2(24, 24), new Vector3(4, 2, 3), new Vector3(4, 3, 3)), last);
        Assert.Contains(lines, l => l.Message == "demo: panel slid in");
        Assert.Contains(lines, l => l.Message == "demo: hero arrived at\t<4, 2, 3>");
    }

    [Fact]
    public void TheDemoShowsTheCachedSplashOnItsCanvas()
    {
        Image? splash = null;
        (Sprite? Cached, Sprite? Shown, Canvas? Canvas, bool Enabled)? seen = null;
        // `??=` evaluates the right side only while `seen` is null, so this keeps the state at the
        // end of the first frame, whatever happens to the splash later.
        Action look = () => seen ??= (CacheManager.GetSprite(GameMain.SplashSprite), splash?.sprite, splash?.canvas, splash?.isActiveAndEnabled == true);
        RunGame("samples/demo", 3, () =>
        {
            // Found when the game has started, before the action that reads it is added.
            splash = GameObject.Find(BootScene.BootObjectName + "/Canvas/" + GameMain.SplashImage)?.GetComponent<Image>();
            FrameLoop.EndOfFrame.Add(look);
        });

        Assert.NotNull(splash);
        var (cached, shown, canvas, enabled) = Assert.NotNull(seen);
        Assert.True(enabled);
        Assert.NotNull(cached);
        // The same instance, not an equal copy: the canvas shows the very sprite that the cache
        // hands out.
        Assert.Same(cached, shown);
        Assert.Equal((256f, 144f), (cached.rect.width, cached.rect.height));
        Assert.NotNull(canvas);
        var rect = splash.rectTransform;
        // Anchors at opposite corners with no size delta stretch the image over its whole parent.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rect.anchorMin, rect.anchorMax, rect.sizeDelta));
    }

    [Fact]
    public void EndlessScriptCallsAreStoppedWithATracebackAndTheNextFramesRun()
    {
        // The two stopped calls are uncaught script errors, so the bounded run exits with 1.
        Assert.Equal(1, RunGameForExitCode("tests/Kiln.Player.Tests/Fixtures/watchdog", 600, null, true, "--script-timeout", "0.5", "--script-memory", "32"));
        var stopped = lines.Where(l => l.Type == LogType.Error && l.Message.Contains("script ran longer than 0.5 s")).Select(l => l.Message).ToList();
        Assert.Equal(2, stopped.Count);
        Assert.All(stopped, message => Assert.Contains("stack traceback:", message));
        Assert.All(stopped, message => Assert.Contains("Main.lua:", message));
        Assert.Contains(stopped, message => message.Contains("in function 'main'"));
        var info = lines.Where(l => l.Type == LogType.Info).Select(l => l.Message).ToList();
        Assert.Contains("watchdog: the listener loops", info);
        Assert.Contains("watchdog: a string beyond the cap gives false, not enough memory", info);
        Assert.Contains("watchdog: frame 4 runs", info);
    }
}
