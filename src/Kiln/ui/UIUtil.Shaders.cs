using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.UI;

/// <summary>Static helpers the scripts use for views and scene objects.</summary>
public static partial class UIUtil
{
    /// <summary>
    /// Re-binds, by name, the shader of every material of every renderer under <paramref name="go"/> (inactive ones
    /// included) whose shader name contains <paramref name="key"/>. A missing material is reported as a warning.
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
    }

    private static void Fix(GameObject go, Component owner, Material? material, string key)
    {
        if (material is null)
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
