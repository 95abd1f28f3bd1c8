using Kiln.Asset;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Event;
using Kiln.Load;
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
        gameObject.AddComponent<EventManager>();
        gameObject.AddComponent<CacheManager>();
        gameObject.AddComponent<PoolManager>();
        gameObject.AddComponent<LoadManager>();
        gameObject.AddComponent<SceneManager>();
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
    private void LoadAndRunMobile() => new ScriptBundleBoot(LoadAndRunMobile2).Start();

    private void LoadAndRunMobile2(OrderedDictionary<string, byte[]> files)
    {
        ScriptFiles = files;
        Log.Info("Loaded '" + ScriptBundle.FileName + "' with " + files.Count + " scripts.");
    }

    /// <summary>The scripts of the device boot, once read; the script host takes them from here.</summary>
    public OrderedDictionary<string, byte[]>? ScriptFiles { get; private set; }

    private void RunScripts()
    {
        if (Application.isEditor)
            return;
        if (Application.platform == RuntimePlatform.Android || Application.platform == RuntimePlatform.IOS)
        {
            LoadAndRunMobile();
            return;
        }
        Log.Error("No Support " + Application.platform);
    }
}
