using GameCore;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Lua;
using Kiln.Tests.Support;

namespace Kiln.Tests.Core.Boot;

/// <summary>The boot in the editor: the scripts of the game folder's Lua/src run, and "main" is called.</summary>
public sealed class ScriptBootTests : FrameworkTest
{
    private readonly TempFolder game;

    public ScriptBootTests()
        : this(new TempFolder())
    {
    }

    private ScriptBootTests(TempFolder game)
        : base(new EngineOptions { DataPath = game["Assets"], IsEditor = true, PersistentDataPath = game["persistent"] })
    {
        this.game = game;
    }

    public override void Dispose()
    {
        base.Dispose();
        game.Dispose();
    }

    private void Boot()
    {
        var boot = new GameObject("Boot");
        boot.SetActive(false);
        foreach (var name in GameMain.RequiredChildren)
            BootChild.Make(name).transform.SetParent(boot.transform, false);
        boot.AddComponent<GameMain>();
        boot.SetActive(true);
        // The script host registers its classes a slice a frame; main runs in the frame that completes them.
        Step();
        for (var frame = 0; frame < 100 && LuaManager.Instance?.Svr.IsReady == false; frame++)
            Step();
    }

    [Fact]
    public void TheScriptHostComesFirstAndRunsMainFromTheSourceFolder()
    {
        game.Write("Lua/src/Main.lua", "function main() found = require('ui/Login.lua'); bare = require('Login.lua') end");
        game.Write("Lua/src/ui/Login.lua", "return 'login'");
        game.Write("Lua/src/notes.txt", "not a script");
        Boot();
        var host = LuaManager.Instance!;
        // The boot, the platform helper, then the script host before every other manager.
        Assert.IsType<GamePlatform.EditorHelper>(host.gameObject.GetComponents<ScriptBehaviour>()[1]);
        Assert.IsType<LuaManager>(host.gameObject.GetComponents<ScriptBehaviour>()[2]);
        Assert.Equal(["Main.lua", "ui/Login.lua"], host.files.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("login", host.Svr.GetGlobal("found"));
        // A file in a subfolder is found only under its path with the folder.
        Assert.Equal(true, host.Svr.GetGlobal("bare"));
    }
}
