using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln;

/// <summary>Colours every renderer under a set of roots at once, through the renderers' own material copies.</summary>
[LuaClass(MarkedOnly = true)]
public class RendererColor : ScriptBehaviour
{
    public Renderer[] renderers = [];
    public Material[] materials = [];

    [LuaMember]
    public static RendererColor? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<RendererColor>(go);

    [LuaMember]
    public static RendererColor? Get(GameObject? go) => CreateSingle(go);

    /// <summary>Collects the active renderers under each root, in order, and all of their own materials.</summary>
    [LuaMember]
    public void SetRoots(Transform[] roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        var found = new List<Renderer>();
        foreach (var root in roots)
        {
            if (root is { IsDestroyed: false })
                found.AddRange(root.GetComponentsInChildren<Renderer>());
        }
        renderers = [.. found];
        materials = [.. found.SelectMany(r => r.materials)];
    }

    /// <summary>The main colour of the first material (white without one); writing colours them all.</summary>
    [LuaMember]
    public Color main
    {
        get => materials.Length > 0 ? materials[0].color : Color.white;
        set
        {
            foreach (var material in materials)
                material.color = value;
        }
    }

    [LuaMember]
    public Color Get(string name) => materials.Length > 0 ? materials[0].GetColor(name) : Color.white;

    [LuaMember]
    public void Set(string name, Color color)
    {
        foreach (var material in materials)
            material.SetColor(name, color);
    }

    protected override void OnDestroy()
    {
        renderers = [];
        materials = [];
    }
}
