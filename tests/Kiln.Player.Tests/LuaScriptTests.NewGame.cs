/*
 * Scaffolds a game with the tool's `new` command in the test's temporary folder, then plays it for
 * 120 frames, so a template that fails to start, open its view or stay free of errors is caught.
 */
using Kiln.Engine.Platform;
using Kiln.Tools;

namespace Kiln.Player.Tests;

public sealed partial class LuaScriptTests
{
    [Fact]
    public void TheFolderKilnNewWritesRunsHeadlessAndOpensItsView()
    {
        var root = Path.Combine(persistent, "games", "fresh");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(ExitCode.Ok, ToolCommands.CreateDispatcher().Run(["new", root], output, error));

        var code = RunGameForExitCode(root, 120);

        Assert.Equal(0, code);
        Assert.Contains(lines, l => l.Message == "hello: view opened");
        Assert.DoesNotContain(lines, l => l.Type is LogType.Error or LogType.Exception);
    }
}
