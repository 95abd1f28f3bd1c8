/*
 * Checks which scene an object belongs to, what unloading a scene destroys, how component searches
 * treat inactive objects, and the rules of the layer and component name tables. The tests build
 * small hierarchies, change one thing and query SceneGraph, the objects or the tables again. Order
 * matters within a test, since later assertions rely on the scenes, layers and names set up before
 * them.
 */
using Kiln.Engine.Objects;

namespace Kiln.Engine.Tests.Objects;

public sealed class SceneGraphTests : EngineTest
{
    [Fact]
    public void NewObjectsGoToTheActiveSceneAndChildrenShareTheirRootsScene()
    {
        var first = SceneGraph.activeScene;
        var a = new GameObject("a");
        var second = SceneGraph.CreateScene("second");
        SceneGraph.SetActiveScene(second);
        var b = new GameObject("b");
        // b was created in the second scene, which was active, but parenting it to a moves it into
        // a's scene and leaves the second without roots.
        b.transform.SetParent(a.transform);

        Assert.Same(first, a.scene);
        Assert.Same(first, b.scene);
        Assert.Equal([a], first.GetRootGameObjects());
        Assert.Empty(second.GetRootGameObjects());

        // Detaching makes b a root of the scene it is in. It does not return to the active scene,
        // so the first scene now has two roots.
        b.transform.SetParent(null);
        Assert.Same(first, b.scene);
        Assert.Equal(2, first.rootCount);
    }

    [Fact]
    public void UnloadingASceneDestroysItsObjectsButNotPersistentOnes()
    {
        var level = SceneGraph.activeScene;
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeperChild");
        keeperChild.transform.SetParent(keeper.transform);
        // The call is made on the child, yet it is the root, keeper, that ends up in the
        // persistent scene, and the child goes along beneath it.
        EngineObject.DontDestroyOnLoad(keeperChild);
        var doomed = new GameObject("doomed");
        // The level is the active scene, so another one has to exist to take over when it is
        // unloaded.
        var next = SceneGraph.CreateScene("next");

        SceneGraph.UnloadScene(level);

        Assert.True(doomed.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(SceneGraph.persistentScene, keeper.scene);
        Assert.False(level.isLoaded);
        Assert.Same(next, SceneGraph.activeScene);
        Assert.True(keeper.activeInHierarchy);
        Assert.Equal(["keeper"], SceneGraph.EnumerateRootObjects().Select(root => root.name));
        // With the level gone, neither the scene that took over nor the persistent one may be
        // unloaded.
        Assert.Throws<InvalidOperationException>(() => SceneGraph.UnloadScene(next));
        Assert.Throws<InvalidOperationException>(() => SceneGraph.UnloadScene(SceneGraph.persistentScene));
    }

    [Fact]
    public void ComponentSearchesRespectInactiveObjects()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var grandChild = new GameObject("grandChild");
        grandChild.transform.SetParent(child.transform);
        var part = grandChild.AddComponent<UpdateOnlyBehaviour>();
        root.AddComponent<RecordingBehaviour>();

        Assert.Same(part, root.GetComponentInChildren<UpdateOnlyBehaviour>());
        Assert.NotNull(grandChild.GetComponentInParent<RecordingBehaviour>());
        Assert.Single(root.GetComponentsInChildren<ScriptBehaviour>().OfType<UpdateOnlyBehaviour>());

        // Switching off the middle object hides the part below it from searches, although
        // grandChild itself was not switched off.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<UpdateOnlyBehaviour>());
        Assert.Same(part, root.GetComponentInChildren<UpdateOnlyBehaviour>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<ScriptBehaviour>(includeInactive: true).Length);
        // The upward search starts at grandChild itself, which holds the part but is inactive
        // through its parent. The root is still active, so its behaviour is found from the same
        // starting point.
        Assert.Null(grandChild.GetComponentInParent<UpdateOnlyBehaviour>());
        Assert.Same(part, grandChild.GetComponentInParent<UpdateOnlyBehaviour>(includeInactive: true));
        Assert.NotNull(grandChild.GetComponentInParent<RecordingBehaviour>());
    }

    [Fact]
    public void LayersHaveBuiltInNamesAndGameDefinedOnes()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal(-1, LayerMask.NameToLayer("UIHide"));

        LayerMask.Define(8, "UIHide");

        Assert.Equal(8, LayerMask.NameToLayer("UIHide"));
        Assert.Equal("UIHide", LayerMask.LayerToName(8));
        // An unknown name adds no bit, so the mask is 32 + 256 = 288. The throws that follow show
        // that a name and a number can be taken once, and that 32 is past the last layer, 31.
        Assert.Equal((1 << 5) | (1 << 8), LayerMask.GetMask("UI", "UIHide", "Missing"));
        Assert.Throws<InvalidOperationException>(() => LayerMask.Define(9, "UIHide"));
        Assert.Throws<InvalidOperationException>(() => LayerMask.Define(5, "Other"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Define(32, "Far"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameObject("a").layer = 32);
    }

    [Fact]
    public void TheComponentRegistryNamesTypesOnce()
    {
        Assert.True(ComponentRegistry.TryGetType("RectTransform", out var rect));
        Assert.Equal(typeof(RectTransform), rect);

        ComponentRegistry.Register<UpdateOnlyBehaviour>("Test.UpdateOnly");
        // Registering the same type under the same name again is accepted; giving that name to a
        // different type throws.
        ComponentRegistry.Register<UpdateOnlyBehaviour>("Test.UpdateOnly");

        Assert.True(ComponentRegistry.TryGetName(typeof(UpdateOnlyBehaviour), out var name));
        Assert.Equal("Test.UpdateOnly", name);
        Assert.Throws<InvalidOperationException>(() => ComponentRegistry.Register<RecordingBehaviour>("Test.UpdateOnly"));
        // Only registered names resolve, so the full name of an ordinary .NET type finds nothing.
        Assert.False(ComponentRegistry.TryGetType("System.IO.File", out _));
    }
}
