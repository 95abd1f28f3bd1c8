using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Base of the components that cameras draw. A live renderer (enabled on an active object) is drawn by every
/// camera whose culling mask has its object's layer and whose view its <see cref="bounds"/> touch; cameras sort
/// renderers by <see cref="sortingOrder"/>, then from far to near.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] sharedMaterialList = [];
    private List<Material>? ownedMaterials;

    /// <summary>The first material; setting it replaces the whole list with this one.</summary>
    public Material? sharedMaterial
    {
        get => sharedMaterialList.Length > 0 ? sharedMaterialList[0] : null;
        set => sharedMaterials = value is null ? [] : [value];
    }

    /// <summary>A copy of the material list; setting takes a copy too.</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])sharedMaterialList.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterialList = (Material[])value.Clone();
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use and destroyed with the renderer.</summary>
    [NotInDocument]
    public Material? material
    {
        get => sharedMaterialList.Length > 0 ? OwnMaterial(0) : null;
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    [NotInDocument]
    public Material[] materials
    {
        get
        {
            var result = new Material[sharedMaterialList.Length];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = OwnMaterial(i);
            }
            return result;
        }
        set => sharedMaterials = value;
    }

    /// <summary>Draw order among renderers: lower orders draw first (behind).</summary>
    public int sortingOrder { get; set; }

    /// <summary>Draws clipped to this rectangle of the target, in pixels from its lower left; none draws unclipped.</summary>
    public Rect? clipRect { get; set; }

    /// <summary>True when a camera drew this renderer in the last frame.</summary>
    public bool isVisible => visibleFrame == RenderStage.Current.Frame && visibleFrame > 0;

    /// <summary>The world-space box around what the renderer draws.</summary>
    public Bounds bounds => ComputeBounds();

    internal int registryIndex { get; set; } = -1;

    internal int visibleFrame { get; set; }

    internal Material[] materialList => sharedMaterialList;

    /// <summary>Number of draw items (sub-meshes) the renderer hands to a camera.</summary>
    internal abstract int drawItemCount { get; }

    /// <summary>True when the renderer's own texture replaces its material's main texture (sprites).</summary>
    internal virtual bool suppliesTexture => false;

    internal abstract Bounds ComputeBounds();

    internal Material? DrawMaterial(int item)
    {
        if (sharedMaterialList.Length == 0)
        {
            return null;
        }
        return sharedMaterialList[Math.Min(item, sharedMaterialList.Length - 1)];
    }

    /// <summary>The texture that keys the batch of an item.</summary>
    internal virtual Texture? DrawTexture(int item) => DrawMaterial(item)?.mainTexture;

    /// <summary>Vertices and indices an item writes into a batch; zero vertices means the item draws alone through <see cref="DrawAlone"/>.</summary>
    internal abstract (int vertices, int indices) GeometrySize(int item);

    internal abstract void WriteGeometry(int item, Span<MeshVertex> vertices, Span<int> indices, int baseVertex);

    /// <summary>Draws an item that is too large to batch with its own buffers.</summary>
    internal virtual void DrawAlone(IRenderDevice device, int item, Material material, int pass)
    {
    }

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);

    protected override void OnDestroy()
    {
        if (ownedMaterials is null)
        {
            return;
        }
        foreach (var owned in ownedMaterials)
        {
            DestroyImmediate(owned);
        }
        ownedMaterials = null;
    }

    /// <summary>The world box around points of a local box placed by <paramref name="localToWorld"/>.</summary>
    protected static Bounds TransformBounds(Vector3 center, Vector3 size, in Matrix4x4 localToWorld)
    {
        var worldCenter = Vector3.Transform(center, localToWorld);
        var half = size * 0.5f;
        var extents = new Vector3(
            (MathF.Abs(localToWorld.M11) * half.X) + (MathF.Abs(localToWorld.M21) * half.Y) + (MathF.Abs(localToWorld.M31) * half.Z),
            (MathF.Abs(localToWorld.M12) * half.X) + (MathF.Abs(localToWorld.M22) * half.Y) + (MathF.Abs(localToWorld.M32) * half.Z),
            (MathF.Abs(localToWorld.M13) * half.X) + (MathF.Abs(localToWorld.M23) * half.Y) + (MathF.Abs(localToWorld.M33) * half.Z));
        return new Bounds(worldCenter, extents * 2f);
    }

    private Material OwnMaterial(int index)
    {
        var current = sharedMaterialList[index];
        if (ownedMaterials is not null && ownedMaterials.Contains(current))
        {
            return current;
        }
        var owned = new Material(current) { name = $"{current.name} (Instance)" };
        (ownedMaterials ??= []).Add(owned);
        sharedMaterialList[index] = owned;
        return owned;
    }
}
