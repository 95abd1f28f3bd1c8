using Kiln.Engine.Assets.Documents;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// Loads scenes by name: from the scene documents of the loaded bundles (the last loaded first), else from the
/// documents registered here. A load replaces every loaded scene; objects in the persistent scene survive.
/// </summary>
public static class SceneLoader
{
    private static readonly Dictionary<string, SceneDocument> Registered = new(StringComparer.Ordinal);

    /// <summary>Makes a scene document loadable by its name without a bundle (a built-in scene).</summary>
    public static void Register(SceneDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (document.Kind != DocumentKind.Scene)
        {
            throw new ArgumentException($"Failed to register scene '{document.Name}': the document is a {document.Kind}.", nameof(document));
        }
        lock (Registered)
        {
            Registered[document.Name] = document;
        }
    }

    public static void Unregister(string sceneName)
    {
        lock (Registered)
        {
            Registered.Remove(sceneName);
        }
    }

    /// <summary>Whether a scene of that name can be loaded now.</summary>
    public static bool CanLoad(string sceneName) => Find(sceneName, out _) is not null;

    /// <summary>
    /// Starts loading the scene; the switch happens at the next frame. An unknown name writes an error line and
    /// leaves the loaded scenes as they are; the operation is done either way.
    /// </summary>
    public static AsyncOperation LoadSceneAsync(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        var operation = new SceneLoadOperation();
        MainThreadQueue.Post(() =>
        {
            try
            {
                Switch(sceneName);
            }
            finally
            {
                operation.Finish();
            }
        });
        return operation;
    }

    private static void Switch(string sceneName)
    {
        var document = Find(sceneName, out var bundle);
        if (document is null)
        {
            Log.Error($"Failed to load scene '{sceneName}': no loaded bundle holds it and no scene of that name is registered.");
            return;
        }
        var scenes = EngineWorld.Require($"load scene '{sceneName}'").Scenes;
        var previous = scenes.Loaded.Where(s => !s.IsPersistent).ToArray();
        var next = scenes.Create(sceneName);
        scenes.Active = next;
        foreach (var old in previous)
        {
            SceneGraph.UnloadScene(old);
        }
        DocumentBuilder.Build(document, next, bundle ?? (IDocumentAssets)NoAssets.Instance);
    }

    private static SceneDocument? Find(string sceneName, out AssetBundle? owner)
    {
        var bundles = AssetBundle.GetAllLoadedAssetBundles();
        for (var i = bundles.Count - 1; i >= 0; i--)
        {
            if (bundles[i].FindScene(sceneName) is { } document)
            {
                owner = bundles[i];
                return document;
            }
        }
        owner = null;
        lock (Registered)
        {
            return Registered.GetValueOrDefault(sceneName);
        }
    }

    private sealed class SceneLoadOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    private sealed class NoAssets : IDocumentAssets
    {
        public static readonly NoAssets Instance = new();

        public object? Find(string path, Type type) => AssetBundle.FindAsset(path, type, null);
    }
}
