/*
 * Checks the EngineHelper calls that walk a game object tree and act on its renderers: materials,
 * shader replacement, enabling, sort order, height and switching by tag. The constructor builds
 * the same three objects for each test, after the base class has created the headless host they
 * live in. A test calls the helper on the root and then reads the renderers directly, so the cases
 * about inactive children depend on hidden staying inactive until the tag test wakes it.
 */
using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Helpers;

/// <summary>Renderers of a tree: root (mesh renderer, unit quad) / hidden (inactive, mesh renderer) / bare.</summary>
public class EngineHelperRendererTests : FrameworkTest
{
    private readonly GameObject root, hidden, bare;
    private readonly MeshRenderer rootRenderer, hiddenRenderer;

    public EngineHelperRendererTests()
    {
        root = new GameObject("root");
        root.transform.position = new Vector3(0, 10, 0);
        rootRenderer = WithMesh(root, "Test/Lit");
        hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform, false);
        hiddenRenderer = WithMesh(hidden, "Test/Ghost");
        // Only the object is switched off; its renderer stays enabled, which lets the tests tell
        // the two flags apart.
        hidden.SetActive(false);
        bare = new GameObject("bare");
        bare.transform.SetParent(root.transform, false);
    }

    private static MeshRenderer WithMesh(GameObject go, string shaderName)
    {
        go.AddComponent<MeshFilter>().sharedMesh = EngineHelper.CreateRectMesh(new(-1, -1), new(1, 1), Vector2.Zero, Vector2.One);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader(shaderName));
        return renderer;
    }

    /// <summary>
    /// Gives a new, unregistered shader on each call, so two shaders of one name are still
    /// different objects and Assert.Same can tell them apart.
    /// </summary>
    private static Shader Shader(string name) => new(name, [], []);

    [Fact]
    public void MaterialsAreTheActiveRenderersOwnCopies()
    {
        // Read before GetMaterials, so the comparison uses the material that the constructor
        // assigned.
        var shared = rootRenderer.sharedMaterial;
        var materials = EngineHelper.GetMaterials(root);
        // One entry only: hidden is inactive and bare has no renderer.
        Assert.Single(materials);
        Assert.NotSame(shared, materials[0]);
        Assert.Same(rootRenderer.material, materials[0]);
        Assert.Equal(materials, EngineHelper.GetMRMaterials(root));
        Assert.Empty(EngineHelper.GetMaterials(null));
    }

    [Fact]
    public void ShadersAreReplacedByTheRegisteredOnesOfTheSameNameAndKeptWhenThereIsNone()
    {
        var registered = Shader("Test/Lit");
        Engine.Assets.Shader.Register(registered);
        var ghost = hiddenRenderer.sharedMaterial!.shader;
        var listed = new Material(Shader("Test/Lit"));
        // A material listed in this component is reached too, although bare has no renderer.
        bare.AddComponent<MRMaterial>().materials = [listed];
        EngineHelper.ShaderDeepFix(root, "Test/");
        Assert.Same(registered, rootRenderer.sharedMaterial!.shader);
        Assert.Same(registered, listed.shader);
        Assert.Same(ghost, hiddenRenderer.sharedMaterial!.shader);

        // Puts an unregistered shader of the same name back. The registered one still exists, so
        // only the filter text "Unrelated" keeps it from being swapped in.
        var other = rootRenderer.sharedMaterial.shader = Shader("Test/Lit");
        EngineHelper.ShaderDeepFix(root, "Unrelated");
        Assert.Same(other, rootRenderer.sharedMaterial.shader);
    }

    [Fact]
    public void RenderersAreSwitchedOrderedAndMeasured()
    {
        // The one match is on the inactive object, which this call passes over, while
        // SetEnabledRenderer and SetRenderOrder below do reach it.
        EngineHelper.HideGOByShader(root, "Ghost");
        Assert.True(rootRenderer.enabled && hiddenRenderer.enabled);
        EngineHelper.HideGOByShader(root, "Lit");
        Assert.False(rootRenderer.enabled);

        EngineHelper.SetEnabledRenderer(root, false);
        Assert.False(hiddenRenderer.enabled);
        EngineHelper.SetEnabledRenderer(root, true);
        Assert.True(rootRenderer.enabled && hiddenRenderer.enabled);
        EngineHelper.SetRenderOrder(root, 12);
        Assert.Equal((12, 12), (rootRenderer.sortingOrder, hiddenRenderer.sortingOrder));

        // The root stands at y = 10, and that is not part of the result. An object without a
        // renderer measures 0.
        Assert.Equal(1f, EngineHelper.GetRendererHeight(root), 4);
        Assert.Equal(0f, EngineHelper.GetRendererHeight(bare));
    }

    [Fact]
    public void TaggedObjectsOfTheTreeTakeTheFlag()
    {
        hidden.tag = "Fx";
        bare.tag = "Fx";
        // The inactive hidden is found by its tag and switched on; the root carries no such tag
        // and keeps its state in both calls.
        EngineHelper.SetActiveByTag(root, "Fx", true);
        Assert.True(hidden.activeSelf && bare.activeSelf);
        EngineHelper.SetActiveByTag(root, "Fx", false);
        Assert.False(hidden.activeSelf || bare.activeSelf);
        Assert.True(root.activeSelf);
    }
}
