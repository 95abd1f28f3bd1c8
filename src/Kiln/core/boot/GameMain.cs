using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Event;
using Kiln.Net;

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
        gameObject.AddComponent<NetManager>();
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
            return;
        if (Application.platform == RuntimePlatform.Android || Application.platform == RuntimePlatform.IOS)
            return;
        Log.Error("No Support " + Application.platform);
    }
}
