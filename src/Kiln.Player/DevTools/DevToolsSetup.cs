using Kiln.Engine.Loop;
using Kiln.Engine.Platform;
using Kiln.Lua;

namespace Kiln.Player.DevTools;

/// <summary>
/// The game developer's tools of a run: the error screen in a window, the profiler overlay on F3 and, with
/// --watch in a source-folder run, the reload of saved scripts at the start of each frame.
/// </summary>
public sealed class DevToolsSetup : IDisposable
{
    private ScriptWatcher? watcher;

    private DevToolsSetup()
    {
    }

    public static DevToolsSetup Install(PlayerRun run, PlayerOptions options, GameFolder game)
    {
        var tools = new DevToolsSetup();
        if (run.HasWindow)
        {
            ErrorScreen.Install();
        }
        ProfilerOverlay.Install(run.World);
        if (options.Watch)
        {
            tools.Watch(options, game);
        }
        return tools;
    }

    public void Dispose() => watcher?.Dispose();

    private void Watch(PlayerOptions options, GameFolder game)
    {
        if (options.Platform is "android" or "ios")
        {
            Log.Warning($"Failed to watch '{game.ScriptsPath}': --watch reloads source-folder runs only, and --platform {options.Platform} reads the script bundle.");
            return;
        }
        if (!Directory.Exists(game.ScriptsPath))
        {
            Log.Warning($"Failed to watch '{game.ScriptsPath}': no such folder.");
            return;
        }
        var scripts = new ScriptWatcher(game.ScriptsPath);
        watcher = scripts;
        FrameLoop.Input.Add(() => scripts.Drain(Reload));
        Log.Info($"Watching scripts in '{game.ScriptsPath}'{(scripts.HasFileSystemWatcher ? "" : " by polling")}.");
    }

    private static void Reload(string name, byte[] bytes)
    {
        if (LuaManager.Instance is not null)
        {
            LuaManager.Reload(name, bytes);
        }
    }
}
