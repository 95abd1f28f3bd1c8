/*
 * Checks SceneLoader with a scene that sits in one bundle and uses a sprite from another. Both
 * bundles are loaded first, then the scene is requested by name, and one stepped frame completes
 * the request. The second test asks for a name that nothing provides and expects a finished
 * operation, an error line and untouched objects.
 */
using System.Text;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Assets.Bundles;

[Collection("Bundles")]
public sealed class SceneLoaderTests : EngineTest
{
    /// <summary>
    /// The icon is written as bundle name, slash, asset name, because it lives outside the scene's
    /// own bundle.
    /// </summary>
    private const string Town = """
        {"format": 1, "kind": "scene", "objects": [
          {"name": "Square", "components": [{"type": "TestMarker", "fields": {"label": "town", "icon": {"asset": "hero.ubos/Icon"}}}]},
          {"name": "Well", "layer": 4, "tag": "Water", "rotation": [0, 90, 0]}]}
        """;

    [Fact]
    public void LoadingASceneByNameReplacesTheLoadedScenesAndKeepsPersistentObjects()
    {
        // The hero bundle must be loaded before the scene, which looks up its icon there. Building
        // it also registers TestMarker.
        var hero = AssetBundle.LoadFromMemory(TestBundle.Writer().ToArray())!;
        var writer = new BundleWriter("scenes/town.ubos");
        writer.AddFile("Town.json", Encoding.UTF8.GetBytes(Town));
        writer.AddAsset("Town", BundleFormat.SceneType, "Town.json");
        writer.AddDependency("hero.ubos");
        var scenes = AssetBundle.LoadFromMemory(writer.ToArray())!;
        try
        {
            // One ordinary object and one marked to persist, to tell replacing the scenes from
            // destroying everything.
            var old = new GameObject("Old");
            var keeper = new GameObject("Keeper");
            EngineObject.DontDestroyOnLoad(keeper);

            var operation = SceneLoader.LoadSceneAsync("Town");
            // Nothing is finished within the call itself; the switch takes place in the next
            // frame.
            Assert.False(operation.isDone);
            Host.Step(Frame);

            Assert.True(operation.isDone);
            Assert.Equal("Town", SceneGraph.activeScene.name);
            Assert.True(old.IsDestroyed);
            Assert.False(keeper.IsDestroyed);
            var roots = SceneGraph.activeScene.GetRootGameObjects();
            // The roots keep the order of the document, and the indexes below rely on it.
            Assert.Equal(["Square", "Well"], roots.Select(r => r.name));
            var marker = roots[0].GetComponent<Marker>()!;
            Assert.True(marker.awokeWithLabel);
            // The marker must hold the very sprite that the hero bundle hands out, not a second
            // copy.
            Assert.Same(hero.LoadAsset<Kiln.Engine.Assets.Sprite>("Icon"), marker.icon);
            Assert.Equal((4, "Water"), (roots[1].layer, roots[1].tag));
            Assert.True(scenes.isStreamedSceneAssetBundle);
        }
        finally
        {
            scenes.Unload(true);
            hero.Unload(true);
        }
    }

    [Fact]
    public void AnUnknownSceneLeavesTheScenesAsTheyAreWithAnError()
    {
        var errors = new List<string>();
        Log.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        var stays = new GameObject("Stays");
        var operation = SceneLoader.LoadSceneAsync("Nowhere");
        Host.Step(Frame);
        // A failed load still finishes, so code waiting on the operation does not wait forever.
        Assert.True(operation.isDone);
        Assert.False(stays.IsDestroyed);
        Assert.Equal(["Failed to load scene 'Nowhere': no loaded bundle holds it and no scene of that name is registered."], errors);
    }
}
