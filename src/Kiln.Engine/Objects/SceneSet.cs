namespace Kiln.Engine.Objects;

/// <summary>The loaded scenes of a world: the persistent one first, then the others in load order.</summary>
internal sealed class SceneSet
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly List<Scene> scenes = [];

    public SceneSet(string firstSceneName)
    {
        Persistent = new Scene(PersistentSceneName, true);
        scenes.Add(Persistent);
        Active = Create(firstSceneName);
    }

    public Scene Persistent { get; }

    public Scene Active { get; set; }

    public IReadOnlyList<Scene> Loaded => scenes;

    public Scene Create(string name)
    {
        var scene = new Scene(name, false);
        scenes.Add(scene);
        return scene;
    }

    public void Remove(Scene scene)
    {
        scenes.Remove(scene);
        scene.isLoaded = false;
    }

    /// <summary>Roots of all loaded scenes, the persistent ones last; safe against changes while enumerating.</summary>
    public IEnumerable<GameObject> EnumerateRoots()
    {
        for (var s = 1; s <= scenes.Count; s++)
        {
            var scene = scenes[s % scenes.Count];
            var roots = scene.GetRootGameObjects();
            foreach (var root in roots)
            {
                yield return root;
            }
        }
    }
}
