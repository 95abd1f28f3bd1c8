using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln;

/// <summary>
/// Adds its authored materials, those whose names the renderer lacks, to the first skinned-mesh renderer under the
/// mount root, or else its first mesh renderer.
/// </summary>
public class MRMaterial : ScriptBehaviour
{
    public string? root;
    public Material[] materials = [];

    protected override void Start()
    {
        if (MountRoot.Find(transform, root) is not { } mount)
            return;
        Renderer? renderer = mount.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        renderer ??= mount.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer == null)
            return;
        var list = renderer.sharedMaterials.ToList();
        foreach (var material in materials)
        {
            if (material is { IsDestroyed: false } && list.TrueForAll(m => m.name != material.name))
                list.Add(material);
        }
        renderer.sharedMaterials = [.. list];
    }

    protected override void OnDestroy() => materials = [];
}
