using GameCore;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Lua;
using Kiln.Player.DevTools;
using Kiln.Util;

namespace Kiln.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        BootTrace.Mark("player entered");
        PlayerOptions options;
        GameFolder game;
        try
        {
            options = PlayerOptions.Parse(args);
            game = new GameFolder(options.GameFolder);
        }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(PlayerOptions.Usage);
            return 2;
        }
        try
        {
            return Run(options, game, endsProcess: true);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Runs the game folder until it quits or the frame count is reached; returns the exit code. When the process
    /// ends with the run (<paramref name="endsProcess"/>), the script state is left to the operating system.
    /// </summary>
    public static int Run(PlayerOptions options, GameFolder game, Action<EngineWorld>? onStarted = null, bool endsProcess = false)
    {
        var persistent = options.PersistentFolder ?? game.DefaultPersistentPath();
        Directory.CreateDirectory(persistent);
        var engineOptions = new EngineOptions
        {
            DataPath = game.DataPath,
            PersistentDataPath = Path.GetFullPath(persistent),
            StreamingAssetsPath = game.StreamingAssetsPath,
            Platform = options.Platform switch
            {
                "android" => RuntimePlatform.Android,
                "ios" => RuntimePlatform.IOS,
                _ => new EngineOptions().Platform,
            },
            IsEditor = options.Platform is null or "editor",
            ScriptLimits = options.ScriptLimits,
        };
        // A device boot runs the packaged bundle unless the store holds a newer one: its read, decode and compile
        // start now, beside the window and the world.
        if (engineOptions.Platform is RuntimePlatform.Android or RuntimePlatform.IOS && !engineOptions.IsEditor)
            ScriptBundlePrefetch.Start(Path.Combine(game.StreamingAssetsPath, ScriptBundle.FileName), LuaManager.PrecompileWorkers);
        using var run = PlayerRun.Open(options, engineOptions);
        using var tools = DevToolsSetup.Install(run, options, game);
        foreach (var (index, name) in game.ReadLayers())
            LayerMask.Define(index, name);
        BootTrace.Mark("platform and world open");
        BootScene.Build();
        BootTrace.Mark("boot scene built");
        onStarted?.Invoke(run.World);
        var code = run.Run(options);
        if (endsProcess)
            LuaServer.LeaveStatesAtExit();
        return code;
    }
}
