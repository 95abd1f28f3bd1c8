using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.UI;

public static partial class UIUtil
{
    /// <summary>Re-binds, by name, the shader of the material of the object's renderer.</summary>
    public static void ShaderFix(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        Rebind(go.GetComponent<Renderer>()?.sharedMaterial);
    }

    public static void ShaderFixWithImage(Kiln.Engine.UI.Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Rebind(image.material);
    }

    public static void ShaderFixWithMaterial(Material? material) => Rebind(material);

    /// <summary>Puts every character of the cached text at <paramref name="textCP"/> into the glyph texture of the cached font at <paramref name="fontCP"/>.</summary>
    public static void ReSizeFontTexture(string fontCP, string textCP)
    {
        if (Kiln.Asset.CacheManager.GetFont(fontCP) is { } font && Kiln.Asset.CacheManager.GetText(textCP) is { } text)
        {
            font.RequestCharactersInTexture(text.text);
        }
    }

    private static void Rebind(Material? material)
    {
        if (material?.shader is { } shader && Shader.Find(shader.name) is { } found)
        {
            material.shader = found;
        }
    }

    /// <summary>
    /// Re-binds, by name, the shader of every material of every renderer under <paramref name="go"/> and of every
    /// material listed by an <see cref="MRMaterial"/> under it (inactive ones included) whose shader name contains
    /// <paramref name="key"/>. A missing material is reported as a warning.
    /// </summary>
    public static void ShaderDeepFix(GameObject go, string key)
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var renderer in go.GetComponentsInChildren<Renderer>(true))
        {
            foreach (var material in renderer.sharedMaterials)
            {
                Fix(go, renderer, material, key);
            }
        }
        foreach (var listed in go.GetComponentsInChildren<MRMaterial>(true))
        {
            foreach (var material in listed.materials)
            {
                Fix(go, listed, material, key);
            }
        }
    }

    private static void Fix(GameObject go, Component owner, Material? material, string key)
    {
        if (material is null || material.IsDestroyed)
        {
            Log.Warning("Empty Material:" + go.name + " " + owner.name);
            return;
        }
        if (material.shader.name.Contains(key, StringComparison.Ordinal) && Shader.Find(material.shader.name) is { } found)
        {
            material.shader = found;
        }
    }
}
