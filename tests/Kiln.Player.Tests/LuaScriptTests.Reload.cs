using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.Player.Tests;

public sealed partial class LuaScriptTests
{
    private const string CounterV2 = """
        local Counter = { count = 0, version = 2 }

        function Counter.tick()
            Counter.count = Counter.count + 1
            if Counter.count % 20 == 0 then
                print("counter: v2 count " .. Counter.count)
            end
        end

        function Counter.onReload()
            print("counter: reloaded at count " .. Counter.count .. " version " .. Counter.version)
        end

        return Counter
        """;

    /// <summary>
    /// Edits the ticked module of a running game twice: a new version is called with the old state, and one that
    /// does not compile leaves it running. Each edit waits for the log line of the step before it.
    /// </summary>
    [Fact]
    public void WithWatchASavedModuleIsReloadedInPlaceAndASyntaxErrorKeepsTheOldCode()
    {
        var root = Path.Combine(persistent, "games", "reload");
        CopyFolder(RepositoryFolder("tests/Kiln.Player.Tests/Fixtures/reload"), root);
        Directory.CreateDirectory(Path.Combine(root, "Assets", "StreamingAssets"));
        var counter = Path.Combine(root, "Lua", "src", "Counter.lua");
        var step = 0;
        var brokenAt = -1;
        var failedAt = -1;
        // Saved as editors do, whole: written beside the file, then moved over it.
        void Save(string text)
        {
            File.WriteAllText(counter + ".tmp", text);
            File.Move(counter + ".tmp", counter, overwrite: true);
        }
        bool Seen(Func<string, bool> match, int from = 0) => lines.Skip(from).Any(l => match(l.Message));
        Action drive = () =>
        {
            switch (step)
            {
                case 0 when Seen(m => m == "counter: v1 ticking"):
                    Save(CounterV2);
                    step = 1;
                    break;
                case 1 when Seen(m => m == "Reloaded script 'Counter.lua'.") && Seen(m => m.StartsWith("counter: v2 count ", StringComparison.Ordinal)):
                    brokenAt = lines.Count;
                    Save("local Counter = { broken\n");
                    step = 2;
                    break;
                case 2 when lines.FindIndex(brokenAt, l => l.Message.StartsWith("Failed to reload 'Counter.lua'", StringComparison.Ordinal)) is var index and >= 0:
                    failedAt = index;
                    step = 3;
                    break;
                case 3 when Seen(m => m.StartsWith("counter: v2 count ", StringComparison.Ordinal), failedAt):
                    Application.Quit();
                    step = 4;
                    break;
            }
        };

        // Paced frames: the bound is a minute of play, and the run quits as soon as the last step is seen.
        var code = RunGameForExitCode(root, 3600, () => FrameLoop.EndOfFrame.Add(drive), fast: false, "--watch");

        Assert.Equal(4, step);
        var reloaded = Assert.Single(lines, l => l.Message.StartsWith("counter: reloaded at count ", StringComparison.Ordinal)).Message;
        Assert.EndsWith(" version 2", reloaded);
        Assert.DoesNotContain("count 0 ", reloaded);
        var failure = lines[failedAt];
        Assert.Equal(LogType.Error, failure.Type);
        Assert.Contains("Counter.lua:2:", failure.Message);
        // The failed reload is an uncaught script error of the bounded run.
        Assert.Equal(1, code);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
