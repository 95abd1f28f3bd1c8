using GameCore;
using Kiln.Base;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Lua;

/// <summary>
/// The script host: owns the table of script files and the Lua VM, feeds modules to the VM, starts the main
/// script and forwards the application's focus, pause and quit notices to the scripts' hooks.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class LuaManager : USingleton<LuaManager>
{
    /// <summary>The script files: module name to contents.</summary>
    public readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    // The application hooks: one script host runs at a time, and scripts reach its hooks on the class.
    [LuaMember] public static Action? onFocus;
    [LuaMember] public static Action? offFocus;
    [LuaMember] public static Action? onPause;
    [LuaMember] public static Action? offPause;
    [LuaMember] public static Action? onQuit;

    /// <summary>The worker threads that compile script files ahead of the main state.</summary>
    public static readonly int PrecompileWorkers = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    private LuaServer? svr;

    /// <summary>The binding-layer server; it owns the VM's main state.</summary>
    public LuaServer Svr => svr ?? throw new InvalidOperationException("Failed to reach 'LuaManager.Svr': the script host is not created.");

    /// <summary>The VM's main state.</summary>
    public nint State => Svr.State;

    /// <summary>Adds one file; a name already present is an error and leaves the table unchanged.</summary>
    [LuaMember]
    public static void AddFile(string name, byte[] bytes) => Live("add file '" + name + "'").Add(name, bytes);

    /// <summary>Adds every name-to-bytes entry of a script table, in the table's order, stopping at the first error.</summary>
    [LuaMember]
    public static void AddFiles(LuaTable files)
    {
        var host = Live("add files");
        foreach (var (key, value) in files)
        {
            if (key is not string name)
                throw new ArgumentException($"Failed to add file '{key}': a file name must be a string.");
            if (value is not byte[] bytes)
                throw new ArgumentException($"Failed to add file '{name}': its contents must be bytes.");
            host.Add(name, bytes);
        }
    }

    /// <summary><see cref="AddFiles(LuaTable)"/> for a table built by the host, such as a decoded script bundle.</summary>
    public static void AddFiles(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var host = Live("add files");
        foreach (var (name, bytes) in files)
            host.Add(name, bytes);
    }

    [LuaMember]
    public static void ClearFiles() => Live("clear files").files.Clear();

    /// <summary>The transform of the script host's object.</summary>
    [LuaMember]
    public static Transform GetRoot() => Live("get the root").transform;

    /// <summary>A full collection of the VM, then of the managed heap.</summary>
    [LuaMember]
    public static void RunGC()
    {
        Live("collect garbage").Svr.Collect();
        GC.Collect();
    }

    /// <summary>Registers every script-visible class over the coming frames, then runs <paramref name="file"/> (see <see cref="Run"/>).</summary>
    public static void InitAndRun(string file)
    {
        var host = Live("run '" + file + "'");
        BootTrace.Mark("script bundle decoded");
        // Workers compile the files while the bindings register and the main file requires them.
        host.Svr.Precompiled = ScriptBundlePrefetch.TakeCompiled() ?? LuaPrecompiler.Start([.. host.files], PrecompileWorkers);
        host.Svr.Init(ScriptApi.Modules, () =>
        {
            BootTrace.Mark("bindings registered");
            host.RunMain(file);
        });
    }

    /// <summary>Runs <paramref name="file"/> through the loader, then calls the global <c>main</c> when there is one.</summary>
    public static void Run(string file) => Live("run '" + file + "'").RunMain(file);

    /// <summary>
    /// Takes new contents of a script file while the game runs: the file table gets them and a module that has run
    /// is updated in place (functions replaced, state kept, its <c>onReload</c> called). A syntax or load error keeps
    /// the old code running and is reported as an uncaught script error. False when the reload failed.
    /// </summary>
    public static bool Reload(string name, byte[] bytes)
    {
        var host = Live("reload '" + name + "'");
        ArgumentNullException.ThrowIfNull(bytes);
        host.files[name] = bytes;
        if (host.svr is not { IsReady: true } server || !server.HasRun(name))
        {
            Log.Info("Script '" + name + "' changed; it loads when it is required.");
            return true;
        }
        try
        {
            server.ReloadModule(name, bytes);
        }
        catch (LuaScriptException e)
        {
            ScriptErrors.Report(new ScriptError($"Failed to reload '{name}': {e.Message}", e.LuaTraceback));
            return false;
        }
        Log.Info("Reloaded script '" + name + "'.");
        return true;
    }

    /// <summary>Executes Lua source in the main state; a Lua error goes to the caller.</summary>
    public static void RunCode(string code) => Live("run code").Svr.DoString(code);

    protected override void Awake()
    {
        base.Awake();
        ScriptApi.RegisterComponents();
        var limits = EngineWorld.Current?.Options.ScriptLimits ?? new LuaLimits();
        svr = new LuaServer(limits) { Loader = OnLoadFile, Scheduler = new LuaRoutineScheduler(this) };
    }

    protected override void Update() => svr?.Tick();

    protected override void OnApplicationFocus(bool focus) => (focus ? onFocus : offFocus)?.Invoke();

    protected override void OnApplicationPause(bool pause) => (pause ? onPause : offPause)?.Invoke();

    protected override void OnApplicationQuit() => onQuit?.Invoke();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        onFocus = offFocus = onPause = offPause = onQuit = null;
        files.Clear();
        svr?.Dispose();
        svr = null;
    }

    private static LuaManager Live(string operation) =>
        Instance ?? throw new InvalidOperationException($"Failed to {operation}: no script host is running.");

    private void Add(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!files.TryAdd(name, bytes))
            throw new ArgumentException($"Failed to add file '{name}': a file of that name is already present.");
    }

    /// <summary>The loader: the file's bytes, or an empty module (logged) when there is none of that exact name.</summary>
    private byte[] OnLoadFile(string file)
    {
        if (files.TryGetValue(file, out var bytes))
            return bytes;
        Log.Info("Not found lua file:" + file);
        return [];
    }

    private void RunMain(string file)
    {
        try
        {
            // The modules the main file requires mostly stay: collecting while they load is wasted work.
            Svr.PauseCollector(true);
            Svr.DoFile(file);
            BootTrace.Mark("main file run");
            Svr.CallGlobal("main");
            BootTrace.Mark("main returned");
        }
        catch (LuaScriptException e)
        {
            ScriptErrors.Report(e);
        }
        finally
        {
            svr?.PauseCollector(false);
            if (svr is { Precompiled: { } precompiled })
            {
                precompiled.Dispose();
                svr.Precompiled = null;
            }
        }
    }
}
