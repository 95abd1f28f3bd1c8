/*
 * Checks the script host: its table of named files, the start of Main.lua, module lookup, the
 * hooks for application notices, and cleanup. Tests fill the table through AddFile or the Start
 * helper, let frames run and read Lua globals back. Errors while Main.lua runs are looked for in
 * the log, whereas direct calls such as AddFile throw to the caller. The files belong to the
 * component, but the hooks are static, so destroying the host has to clear both.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Lua;

namespace Kiln.Tests.Core.Lua;

public class LuaManagerTests : ScriptHostTest
{
    [Fact]
    public void MainRunsOnceAfterRegistrationInTheFrameThatCompletesIt()
    {
        LuaManager.AddFile("Main.lua", Bytes("top = true; calls = 0; function main() calls = calls + 1; sawClasses = Kiln.Lua.LuaManager ~= nil end"));
        LuaManager.InitAndRun("Main.lua");
        // InitAndRun only begins the start: not even the top level has run before a frame is
        // stepped.
        Assert.Null(Global("top"));
        // Steps on past the start, so that a second call of main would show in `calls`.
        Step();
        Step();
        Step();
        Assert.Equal(true, Global("top"));
        // Lua numbers come back as double, hence 1.0 and not 1.
        Assert.Equal(1.0, Global("calls"));
        Assert.Equal(true, Global("sawClasses"));
    }

    [Fact]
    public void WithoutMainOnlyTheTopLevelRuns()
    {
        Start(("Main.lua", "top = 1"));
        Assert.Equal(1.0, Global("top"));
        Assert.Empty(Log.Messages(LogType.Error));
    }

    /// <summary>
    /// Each failing row changes one thing: the folder is dropped, the extension is dropped, the
    /// case differs, or a dot replaces the slash. None of them may be mapped to the stored name.
    /// </summary>
    [Theory]
    [InlineData("ui/Login.lua", "ui/Login.lua", true)]
    [InlineData("ui/Login.lua", "Login.lua", false)]
    [InlineData("ui/Login.lua", "ui/Login", false)]
    [InlineData("ui/Login.lua", "ui/login.lua", false)]
    [InlineData("ui/Login.lua", "ui.Login.lua", false)]
    public void ModulesAreFoundByTheirExactName(string file, string required, bool found)
    {
        Start(("Main.lua", $"loaded = require('{required}')"), (file, "return 'login'"));
        // A missing module does not raise an error. require then gives true, its usual result when
        // a loader returns no value, and the name is logged as information.
        Assert.Equal(found ? "login" : true, Global("loaded"));
        Assert.Equal(found ? [] : ["Not found lua file:" + required], Log.Messages(LogType.Info).Where(l => l.StartsWith("Not found", StringComparison.Ordinal)));
    }

    [Fact]
    public void AModuleIsLoadedOnceAndLaterFilesDoNotChangeIt()
    {
        // The module raises `count` each time its code runs, so 1 after two requires means the
        // second got the stored result.
        Start(("Main.lua", "a = require('m.lua'); b = require('m.lua')"), ("m.lua", "count = (count or 0) + 1; return {}"));
        Assert.Equal(1.0, Global("count"));
        // The new m.lua would return 2, but `c` is still the table from the first load: clearing
        // the files does not make require forget loaded modules.
        Lua("Kiln.Lua.LuaManager.ClearFiles(); Kiln.Lua.LuaManager.AddFile('m.lua', Kiln.Bytes.FromString('return 2')); c = require('m.lua')");
        Assert.Equal(1.0, Global("count"));
        Assert.IsType<LuaTable>(Global("c"));
    }

    [Fact]
    public void ADuplicateNameIsAnErrorAndLeavesTheTableAsItWas()
    {
        LuaManager.AddFile("a.lua", Bytes("return 1"));
        var error = Assert.Throws<ArgumentException>(() => LuaManager.AddFile("a.lua", Bytes("return 2")));
        Assert.Equal("Failed to add file 'a.lua': a file of that name is already present.", error.Message);
        // The first contents must survive the refused second add.
        Assert.Equal("return 1", System.Text.Encoding.UTF8.GetString(Scripts.files["a.lua"]));

        // A batch stops at the first duplicate and keeps what it added before it.
        Assert.Throws<ArgumentException>(() => LuaManager.AddFiles([new("b.lua", Bytes("")), new("a.lua", Bytes("")), new("c.lua", Bytes(""))]));
        // Sorted because the order of the keys is not part of the check.
        Assert.Equal(["a.lua", "b.lua"], Scripts.files.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ScriptsAddFilesFromATableOfBytes()
    {
        Start(("Main.lua", ""));
        // File contents must be a bytes value such as FromString makes; a plain Lua string, as for
        // y.lua, is refused.
        Lua("Kiln.Lua.LuaManager.AddFiles({ ['x.lua'] = Kiln.Bytes.FromString('return 7') }); x = require('x.lua')");
        Assert.Equal(7.0, Global("x"));
        Assert.Contains("its contents must be bytes", Assert.Throws<LuaScriptException>(() => Lua("Kiln.Lua.LuaManager.AddFiles({ ['y.lua'] = 'return 1' })")).Message);
    }

    [Fact]
    public void ASyntaxErrorIsLoggedWithTheChunkAndTheLine()
    {
        // `local = 2` on the second line is the error. Lua compiles a whole chunk before running
        // it, so main is never defined.
        Start(("Main.lua", "local ok = 1\nlocal = 2\nfunction main() called = true end"));
        var error = Assert.Single(Log.Messages(LogType.Error));
        Assert.StartsWith("Main.lua:2:", error);
        Assert.Null(Global("called"));
    }

    [Fact]
    public void ASyntaxErrorInARequiredModuleNamesThatModule()
    {
        Start(("Main.lua", "function main() require('ui/Bad.lua') end"), ("ui/Bad.lua", "\n\nreturn {"));
        var error = Assert.Single(Log.Messages(LogType.Error));
        Assert.Contains("Failed to load 'ui/Bad.lua': ui/Bad.lua:3:", error);
        Assert.Contains("stack traceback:", error);
    }

    [Fact]
    public void ApplicationNoticesReachTheHooks()
    {
        // Capital letters stand for the on hooks and small ones for the off hooks. Focus lost,
        // focus gained, pause, resume and quit therefore give fFPpQ.
        Start(("Main.lua", """
            seen = ""
            local M = Kiln.Lua.LuaManager
            M.onFocus = function() seen = seen .. "F" end
            M.offFocus = function() seen = seen .. "f" end
            M.onPause = function() seen = seen .. "P" end
            M.offPause = function() seen = seen .. "p" end
            M.onQuit = function() seen = seen .. "Q" end
            """));
        Host.World.SetFocus(false);
        Host.World.SetFocus(true);
        Host.World.SetPause(true);
        Host.World.SetPause(false);
        Host.World.DeliverQuit();
        Assert.Equal("fFPpQ", Global("seen"));
        // Scripts may assign a hook but not read it back; reading raises an error.
        Assert.Contains("write-only", Assert.Throws<LuaScriptException>(() => Lua("local h = Kiln.Lua.LuaManager.onFocus")).Message);
    }

    [Fact]
    public void AnUnsetHookIsSkipped()
    {
        // Assigning nil takes the hook away again, so the notice below finds nothing to call.
        Start(("Main.lua", "Kiln.Lua.LuaManager.onFocus = function() n = 1 end; Kiln.Lua.LuaManager.onFocus = nil"));
        Host.World.SetFocus(true);
        Assert.Null(Global("n"));
    }

    [Fact]
    public void ScriptsReachTheRootAndTheCollector()
    {
        Start(("Main.lua", "root = Kiln.Lua.LuaManager.GetRoot(); Kiln.Lua.LuaManager.RunGC()"));
        // The script receives the very transform of the boot object, and reading the global gives
        // the same reference back.
        Assert.Same(Boot.transform, Global("root"));
    }

    [Fact]
    public void DestroyingTheHostClearsItsHooksFilesAndInstance()
    {
        Start(("Main.lua", "Kiln.Lua.LuaManager.onQuit = function() end"));
        // Shows that the hook was really set, so that the null after the destruction proves
        // something.
        Assert.NotNull(LuaManager.onQuit);
        EngineObject.DestroyImmediate(Scripts);
        Assert.Null(LuaManager.Instance);
        Assert.Null(LuaManager.onQuit);
        Assert.Empty(Scripts.files);
    }
}
