/*
 * Runs small generated games that raise errors in different places of a script and checks the exit
 * code and the log. WriteGame makes the folder, ErrorCases supplies the script with what to
 * expect, and the test ties them together. A caught error must leave no trace of the script in the
 * error log, while an announced one is logged but doesn't fail the run.
 */
using Kiln.Engine.Platform;

namespace Kiln.Player.Tests;

public sealed partial class LuaScriptTests
{
    /// <summary>A game folder in the test's temporary folder whose Main.lua is <paramref name="main"/>.</summary>
    private string WriteGame(string name, string main)
    {
        // Each game gets its folder by name, so two cases in one temporary folder would need
        // different names.
        var root = Path.Combine(persistent, "games", name);
        Directory.CreateDirectory(Path.Combine(root, "Assets", "StreamingAssets"));
        Directory.CreateDirectory(Path.Combine(root, "Lua", "src"));
        File.WriteAllText(Path.Combine(root, "Lua", "src", "Main.lua"), main);
        return root;
    }

    /// <summary>Name, Main.lua, the error line the log must hold (none: no script error at all), exit code.</summary>
    public static TheoryData<string, string, string?, int> ErrorCases => new()
    {
        { "main", "function main()\n  error('boom in main')\nend", "Main.lua:2: boom in main", 1 },
        { "frame-action", "function main()\n  Kiln.Base.FrameAction.Get(Kiln.Engine.Objects.GameObject('a')):Add(function()\n    error('boom in a frame action')\n  end)\nend", "Main.lua:3: boom in a frame action", 1 },
        { "update", "function main()\n  local b = Kiln.Lua.LuaBehaviour.CreateSingle(Kiln.Engine.Objects.GameObject('u'))\n  b.onUpdate = function() error('boom in update') end\nend", "Main.lua:3: boom in update", 1 },
        { "coroutine", "function main()\n  coroutine.start(function()\n    coroutine.step(2)\n    error('boom in a coroutine')\n  end)\nend", "Main.lua:4: boom in a coroutine", 1 },
        { "caught", "function main()\n  local ok = pcall(error, 'caught')\n  print('caught: ' .. tostring(ok))\nend", null, 0 },
        { "expected", "function main()\n  Kiln.Engine.Lua.ScriptErrors.Expect('on purpose')\n  Kiln.Base.FrameAction.Get(Kiln.Engine.Objects.GameObject('a')):Add(function() error('on purpose') end)\nend", "Main.lua:3: on purpose", 0 },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void ABoundedHeadlessRunExitsWith1AfterAnUncaughtScriptErrorLoggedWithItsTraceback(string name, string main, string? error, int exitCode)
    {
        // Ten frames leave room for errors that come after main has returned, such as the
        // coroutine that first waits two steps.
        var code = RunGameForExitCode(WriteGame(name, main), 10);

        Assert.Equal(exitCode, code);
        var errors = lines.Where(l => l.Type == LogType.Error).Select(l => l.Message).ToList();
        if (error is null)
        {
            // Errors from elsewhere are allowed here; only those that name the script are not.
            Assert.All(errors, line => Assert.DoesNotContain("Main.lua", line));
            return;
        }
        // An update raises every frame; each raise is logged with its traceback.
        var raised = errors.Where(l => l.Contains(error, StringComparison.Ordinal)).ToList();
        // This holds for the "expected" case too: with an exit code of 0 the error must still be
        // in the log with its traceback.
        Assert.NotEmpty(raised);
        Assert.All(raised, line => Assert.Contains("stack traceback:", line));
    }
}
