using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Event;
using Kiln.Lua;
using Kiln.Util;

namespace GameCore;

/// <summary>The boot component: attaches the managers in their fixed order, wires them to the scene and starts the scripts.</summary>
public class GameMain : ScriptBehaviour
{
    /// <summary>Direct children of the boot object that the managers are wired to.</summary>
    public static readonly string[] RequiredChildren = { "Pool", "Canvas", "MapCamera", "StoryCamera", "UICamera" };

    protected override void Start()
    {
        EngineObject.DontDestroyOnLoad(gameObject);
        AttachManagers();

        Time.timeScale = 1.0f;
        Application.runInBackground = true;
        Application.developerConsoleVisible = false;

        if (!HasRequiredChildren())
            return;
        WireManagers();
        RunScripts();
    }

    /// <summary>Each manager's creation step runs as it is attached, so each may use only those before it.</summary>
    private void AttachManagers()
    {
        gameObject.AddComponent<LuaManager>();
        gameObject.AddComponent<EventManager>();
    }

    private bool HasRequiredChildren()
    {
        var missing = RequiredChildren.Where(name => transform.Find(name) == null).ToArray();
        if (missing.Length == 0)
            return true;
        Log.Error("Failed to boot '" + name + "': the boot object has no child " +
                  string.Join(", ", missing.Select(m => "\"" + m + "\"")) + ".");
        return false;
    }

    private void WireManagers()
    {
    }

    private void RunScripts()
    {
        if (Application.isEditor)
        {
            LoadAndRunEditor();
            return;
        }
        if (Application.platform == RuntimePlatform.Android || Application.platform == RuntimePlatform.IOS)
        {
            LoadAndRunMobile();
            return;
        }
        Log.Error("No Support " + Application.platform);
    }

    /// <summary>Adds every "*.lua" file under the game's Lua/src folder by its relative path, then starts "Main.lua".</summary>
    private static void LoadAndRunEditor()
    {
        var root = PathUtil.DirName(BaseConfig.DataPath, 1) + "/Lua/src";
        if (Directory.Exists(root))
        {
            var listing = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, MatchType = MatchType.Simple };
            foreach (var file in Directory.EnumerateFiles(root, ScriptBundle.ScriptPattern, listing))
                LuaManager.AddFile(PathUtil.ToSame(Path.GetRelativePath(root, file)), File.ReadAllBytes(file));
        }
        LuaManager.InitAndRun(ScriptBundle.MainScript);
    }

    /// <summary>
    /// Reads "data.uc" from the store, else from the packaged files, and runs it. The resource pipeline's load
    /// manager takes over this read once it exists; until then the files are read directly.
    /// </summary>
    private static void LoadAndRunMobile()
    {
        var stored = BaseConfig.StorePath + "/" + ScriptBundle.FileName;
        var path = File.Exists(stored) ? stored : PathUtil.URIToPath(BaseConfig.StreamPath) + "/" + ScriptBundle.FileName;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Failed to read '{path}': {e.Message}");
            return;
        }
        LoadAndRunMobile2(bytes);
    }

    /// <summary>Decodes a script bundle into the script host and starts "Main.lua"; a bundle that does not decode runs nothing.</summary>
    internal static void LoadAndRunMobile2(byte[] bytes)
    {
        OrderedDictionary<string, byte[]> files;
        try
        {
            files = ScriptBundle.Decode(bytes);
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return;
        }
        try
        {
            LuaManager.AddFiles(files);
        }
        catch (ArgumentException e)
        {
            Log.Error(e.Message);
            return;
        }
        LuaManager.InitAndRun(ScriptBundle.MainScript);
    }
}
