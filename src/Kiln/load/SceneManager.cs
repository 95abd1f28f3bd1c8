/*
 * Forwards static calls to the instance that Awake claims and OnDestroy releases; without one they
 * do nothing. Paths must be queued before LoadByName, whose change takes them and empties the
 * list.
 */
using Kiln.Base;
using Kiln.Engine.Lua;

namespace Kiln.Load;

/// <summary>The application's scene loader; its static operations act on the live instance.</summary>
[LuaClass]
public class SceneManager : LoadScene
{
    public static SceneManager? Instance => SingletonSlot<SceneManager>.Current;

    public static void AddPath(string path) => Instance?.paths.Add(path);

    public static void AddPaths(string[] paths) => Instance?.paths.AddRange(paths);

    public static void ClearPaths() => Instance?.paths.Clear();

    public static void LoadByName(string name, string? temp)
    {
        if (Instance is { } manager)
        {
            // Set before Load, whose routine reads it; null or empty skips the intermediate scene.
            manager.SetTempScene(temp);
            manager.Load(name);
        }
    }

    protected override void Awake() => SingletonSlot<SceneManager>.Claim(this);

    protected override void OnDestroy()
    {
        // Empties the queued paths and drops the routine handle.
        base.OnDestroy();
        SingletonSlot<SceneManager>.Release(this);
    }
}
