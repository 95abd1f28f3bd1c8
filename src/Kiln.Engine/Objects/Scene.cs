namespace Kiln.Engine.Objects;

/// <summary>A set of root objects that are loaded and unloaded together.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = [];

    internal Scene(string name, bool persistent)
    {
        this.name = name;
        IsPersistent = persistent;
        isLoaded = true;
    }

    public string name { get; }

    /// <summary>False once the scene was unloaded.</summary>
    public bool isLoaded { get; internal set; }

    public int rootCount => roots.Count;

    internal bool IsPersistent { get; }

    public GameObject[] GetRootGameObjects() => [.. roots];

    /// <summary>Fills <paramref name="results"/> (cleared first) with the root objects in order.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(roots);
    }

    public override string ToString() => name;

    internal void AddRoot(GameObject gameObject) => roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => roots.Remove(gameObject);
}
