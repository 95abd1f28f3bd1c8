using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using MRMaterial = Kiln.MRMaterial;

namespace Kiln.Base;

// Renderers, materials and tags of a tree.
public static partial class EngineHelper
{
    /// <summary>The own material instances of every active renderer of the tree, in order.</summary>
    [LuaMember]
    public static Material[] GetMaterials(GameObject? root) => OwnMaterials<Renderer>(root);

    /// <summary>The own material instances of the tree's active mesh renderers.</summary>
    [LuaMember]
    public static Material[] GetMRMaterials(GameObject? root) => OwnMaterials<MeshRenderer>(root);

    /// <summary>Gives every shared material of the tree, and every material its <see cref="MRMaterial"/> components list, whose shader name contains <paramref name="key"/> the registered shader of that name; one not found is kept.</summary>
    [LuaMember]
    public static void ShaderDeepFix(GameObject? go, string key)
    {
        if (go is null || go.IsDestroyed || string.IsNullOrEmpty(key))
            return;
        Kiln.UI.UIUtil.ShaderDeepFix(go, key);
    }

    /// <summary>Switches off every active renderer of the tree whose material's shader name contains <paramref name="text"/>.</summary>
    [LuaMember]
    public static void HideGOByShader(GameObject? root, string text)
    {
        if (root is null || root.IsDestroyed || text is null)
            return;
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(false))
        {
            // The shader of the own instance is the shared material's; reading it makes no copy.
            if (renderer.sharedMaterial?.shader?.name.Contains(text, StringComparison.Ordinal) == true)
                renderer.enabled = false;
        }
    }

    [LuaMember]
    public static void SetEnabledRenderer(GameObject? root, bool enabled)
    {
        foreach (var renderer in AllRenderers(root))
            renderer.enabled = enabled;
    }

    [LuaMember]
    public static void SetRenderOrder(GameObject? root, int order)
    {
        foreach (var renderer in AllRenderers(root))
            renderer.sortingOrder = order;
    }

    /// <summary>The top of the tree's first renderer above the root's world height; 0 without a renderer.</summary>
    [LuaMember]
    public static float GetRendererHeight(GameObject? root)
    {
        var renderers = AllRenderers(root);
        return renderers.Length == 0 ? 0f : renderers[0].bounds.max.Y - root!.transform.position.Y;
    }

    /// <summary>Every object of the tree (inactive ones included) tagged <paramref name="tag"/> takes the active flag.</summary>
    [LuaMember]
    public static void SetActiveByTag(GameObject? root, string tag, bool active)
    {
        if (root is null || root.IsDestroyed)
            return;
        foreach (var tf in root.GetComponentsInChildren<Transform>(true))
        {
            if (tf.gameObject.tag == tag && tf.gameObject.activeSelf != active)
                tf.gameObject.SetActive(active);
        }
    }

    private static Renderer[] AllRenderers(GameObject? root) =>
        root is null || root.IsDestroyed ? [] : root.GetComponentsInChildren<Renderer>(true);

    private static Material[] OwnMaterials<T>(GameObject? root)
        where T : Renderer
    {
        if (root is null || root.IsDestroyed)
            return [];
        var materials = new List<Material>();
        foreach (var renderer in root.GetComponentsInChildren<T>(false))
            materials.AddRange(renderer.materials);
        return [.. materials];
    }
}
