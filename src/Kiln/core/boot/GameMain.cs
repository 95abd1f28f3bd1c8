using GamePlatform;
using Kiln.Asset;
using Kiln.Audio;
using Kiln.Cam;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Event;
using Kiln.Load;
using Kiln.Lua;
using Kiln.Net;
using Kiln.UI;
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
        AttachPlatformHelper();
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
        gameObject.AddComponent<CacheManager>();
        gameObject.AddComponent<PoolManager>();
        gameObject.AddComponent<LoadManager>();
        gameObject.AddComponent<NetManager>();
        gameObject.AddComponent<SceneManager>();
        gameObject.AddComponent<UIManager>();
        gameObject.AddComponent<AudioManager>();
        gameObject.AddComponent<CameraManager>();
        gameObject.AddComponent<GCV>();
        gameObject.AddComponent<VornSDK>();
    }

    /// <summary>The helper of the running platform: the editor's, else Android's or iOS's; none elsewhere.</summary>
    private void AttachPlatformHelper()
    {
        if (Application.isEditor)
            gameObject.AddComponent<EditorHelper>();
        else if (Application.platform == RuntimePlatform.Android)
            gameObject.AddComponent<AndroidHelper>();
        else if (Application.platform == RuntimePlatform.IOS)
            gameObject.AddComponent<iOSHelper>();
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

    /// <summary>The splash background's bundle and sprite, read from the packaged files before any script runs.</summary>
    public const string SplashBundle = "mainbg.ubos";
    public const string SplashSprite = "mainbg.ubos/MainBG";
    public const string SplashImage = "MainBG";

    private void WireManagers()
    {
        PoolManager.Instance!.SetCache(CacheManager.Instance!);
        PoolManager.Instance.SetRoot(transform.Find("Pool")!);
        LoadManager.Instance!.SetCache(CacheManager.Instance);
        UIManager.Instance!.SetRoot(transform.Find("Canvas")!);
        CameraManager.SetMapCamera(transform.Find("MapCamera"));
        CameraManager.SetStoryCamera(transform.Find("StoryCamera"));
        CameraManager.SetUICamera(transform.Find("UICamera"));
        LoadManager.SetPath(BaseConfig.StorePath, BaseConfig.StreamPath);
        LoadBG();
    }

    private void LoadBG()
    {
        LoadManager.ReadABInSteam(SplashBundle);
        CacheManager.UnPackAB(SplashBundle);
        var image = FindDescendant(transform.Find("Canvas")!, SplashImage)?.gameObject.GetComponent<ISpriteDisplay>();
        if (image is not null && CacheManager.GetSprite(SplashSprite) is { } sprite)
        {
            image.sprite = sprite;
            // A boot scene may keep the image off until it has a sprite, so a missing splash covers nothing.
            if (image is Behaviour behaviour)
            {
                behaviour.enabled = true;
            }
        }
    }

    private static Transform? FindDescendant(Transform parent, string childName)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.name == childName)
                return child;
            if (FindDescendant(child, childName) is { } deeper)
                return deeper;
        }
        return null;
    }

    /// <summary>Device boot: "data.uc" through the load manager, from the store when it is good there, else the packaged one.</summary>
    private void LoadAndRunMobile() => new ScriptBundleBoot(files =>
    {
        ScriptFiles = files;
        RunFiles(files);
    }).Start();

    /// <summary>The scripts the device boot handed to the script host, once read.</summary>
    public OrderedDictionary<string, byte[]>? ScriptFiles { get; private set; }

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
        RunFiles(files);
    }

    private static void RunFiles(OrderedDictionary<string, byte[]> files)
    {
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
