using Kiln.Engine.Loop;

namespace Kiln.Engine.Objects;

/// <summary>
/// The scenes of the running world: the active scene (where new objects go), the other loaded scenes, and the
/// persistent scene that holds objects passed to <see cref="EngineObject.DontDestroyOnLoad"/> and survives unloads.
/// </summary>
public static class SceneGraph
{
    public static Scene activeScene => World.Scenes.Active;

    public static Scene persistentScene => World.Scenes.Persistent;

    /// <summary>Number of loaded scenes, the persistent one included.</summary>
    public static int sceneCount => World.Scenes.Loaded.Count;

    public static Scene GetSceneAt(int index) => World.Scenes.Loaded[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var scene in World.Scenes.Loaded)
        {
            if (scene.name == name)
            {
                return scene;
            }
        }
        return null;
    }

    /// <summary>Creates a new, empty, loaded scene; it does not become active.</summary>
    public static Scene CreateScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetSceneByName(name) is not null)
        {
            throw new InvalidOperationException($"Failed to create scene '{name}': a loaded scene has that name.");
        }
        return World.Scenes.Create(name);
    }

    public static void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.isLoaded || scene.IsPersistent)
        {
            throw new InvalidOperationException($"Failed to set active scene '{scene.name}': it is not a loaded scene.");
        }
        World.Scenes.Active = scene;
    }

    /// <summary>Destroys every object of the scene at once and unloads it. The active scene then passes to another loaded scene.</summary>
    public static void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var scenes = World.Scenes;
        if (scene.IsPersistent || !scene.isLoaded)
        {
            throw new InvalidOperationException($"Failed to unload scene '{scene.name}': it is not a loaded scene that can be unloaded.");
        }
        Scene? next = null;
        foreach (var other in scenes.Loaded)
        {
            if (other != scene && !other.IsPersistent)
            {
                next = other;
                break;
            }
        }
        if (next is null)
        {
            throw new InvalidOperationException($"Failed to unload scene '{scene.name}': it is the only loaded scene.");
        }
        foreach (var root in scene.GetRootGameObjects())
        {
            EngineObject.DestroyImmediate(root);
        }
        scenes.Remove(scene);
        if (scenes.Active == scene)
        {
            scenes.Active = next;
        }
    }

    /// <summary>Moves a root object (with its tree) to another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject gameObject, Scene scene) => MoveToScene(gameObject, scene);

    /// <summary>Root objects of all loaded scenes: the other scenes in load order, then the persistent scene.</summary>
    public static IEnumerable<GameObject> EnumerateRootObjects() => World.Scenes.EnumerateRoots();

    internal static void MoveToScene(GameObject gameObject, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        ArgumentNullException.ThrowIfNull(scene);
        if (gameObject.transform.parent is not null)
        {
            throw new InvalidOperationException($"Failed to move '{gameObject.name}' to scene '{scene.name}': only root objects move between scenes.");
        }
        if (!scene.isLoaded)
        {
            throw new InvalidOperationException($"Failed to move '{gameObject.name}' to scene '{scene.name}': the scene is not loaded.");
        }
        if (gameObject.RootScene == scene)
        {
            return;
        }
        gameObject.RootScene?.RemoveRoot(gameObject);
        scene.AddRoot(gameObject);
        gameObject.RootScene = scene;
        Lifecycle.RefreshActive(gameObject);
    }

    private static EngineWorld World => EngineWorld.Require("reach the scene graph");
}
