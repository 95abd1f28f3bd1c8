using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// Something a canvas draws: a colour, a material (the UI default when none is set) and a vertex list that is
/// rebuilt only when marked dirty (or when its rectangle changed size), passing through the mesh effects on its
/// object in component order. A tint (<see cref="CrossFadeColor"/>) and canvas-group alpha apply when drawing,
/// without a rebuild.
/// </summary>
public abstract class Graphic : UIBehaviour, ICanvasRaycastFilter
{
    private static Material? defaultMaterial;
    private static readonly List<IMeshModifier> Modifiers = [];

    // Built in place: the lists the canvas draws are the ones the mesh step and the effects write.
    private readonly VertexHelper mesh = new();
    private Color colorValue = Color.white;
    private Material? materialValue;
    private Vector2 builtSize = new(float.NaN, float.NaN);
    private bool verticesDirty = true;
    private Color tintFrom = Color.white;
    private Color tintTo = Color.white;
    private float tintStart;
    private float tintDuration;
    private bool tintUnscaled;

    /// <summary>The material graphics draw with when they have none of their own ("UI/Default").</summary>
    public static Material defaultGraphicMaterial =>
        defaultMaterial ??= new Material(Shader.Find(BuiltinShaders.UIDefault)!) { name = BuiltinShaders.UIDefault };

    /// <summary>Mesh rebuilds of all graphics since start (for tests and benchmarks).</summary>
    internal static long TotalRebuilds { get; private set; }

    public Color color
    {
        get => colorValue;
        set => SetVertexField(ref colorValue, value);
    }

    /// <summary>The material set on the graphic, or the default one; setting none restores the default.</summary>
    [NotInDocument]
    public virtual Material material
    {
        get => materialValue ?? defaultMaterialForRendering;
        set
        {
            if (!ReferenceEquals(materialValue, value))
            {
                materialValue = value;
                SetMaterialDirty();
            }
        }
    }

    /// <summary>The material set on the graphic; none when it draws with the default.</summary>
    protected Material? customMaterial => materialValue;

    /// <summary>The material when none is set.</summary>
    public virtual Material defaultMaterialForRendering => defaultGraphicMaterial;

    /// <summary>The material the canvas draws this graphic with.</summary>
    public virtual Material materialForRendering => material;

    /// <summary>The texture drawn: white for a plain coloured rectangle.</summary>
    public virtual Texture mainTexture => Texture2D.whiteTexture;

    /// <summary>Whether pointer hits test this graphic.</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => RequireRectTransform();

    /// <summary>The nearest enabled canvas above or on the graphic's object.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Position in its canvas's draw order, set each time the canvas is drawn (-1 before).</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>The tint multiplied into the colour when drawing (see <see cref="CrossFadeColor"/>).</summary>
    public Color canvasRendererColor => CurrentTint();

    /// <summary>Rebuilds of this graphic's mesh.</summary>
    internal int RebuildCount { get; private set; }

    internal bool IsVerticesDirty => verticesDirty;

    /// <summary>Where the canvas renderer put this graphic's vertices last.</summary>
    internal BatchedPlacement Placement { get; set; }

    /// <summary>The vertex list after mesh effects, in the graphic's local space.</summary>
    internal List<UIVertex> MeshVertices => mesh.Vertices;

    internal List<int> MeshIndices => mesh.Indices;

    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        SceneChanges.Mark();
    }

    /// <summary>Stores a value the mesh depends on; the mesh is rebuilt only when it changed. True when it changed.</summary>
    protected bool SetVertexField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }
        field = value;
        SetVerticesDirty();
        return true;
    }

    public virtual void SetMaterialDirty() => SceneChanges.Mark();

    /// <summary>Tells the layout above that this graphic's preferred size may have changed.</summary>
    public virtual void SetLayoutDirty()
    {
        if (transform is RectTransform rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Fades the tint to <paramref name="targetColor"/> over <paramref name="duration"/> seconds (at once for 0).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var current = CurrentTint();
        if (!useAlpha)
        {
            targetColor.a = current.a;
        }
        tintFrom = current;
        tintTo = targetColor;
        tintUnscaled = ignoreTimeScale;
        tintStart = Now(ignoreTimeScale);
        tintDuration = MathF.Max(0f, duration);
        SceneChanges.Mark();
    }

    /// <summary>Fades the tint's alpha only.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = CurrentTint();
        target.a = alpha;
        CrossFadeColor(target, duration, ignoreTimeScale, true);
    }

    /// <summary>Whether a pointer at <paramref name="screenPoint"/> hits this graphic; the base accepts every point of its rectangle.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, ICanvasCamera? eventCamera) => true;

    /// <summary>
    /// Tests the filters from this object up to its root canvas: every enabled <see cref="ICanvasRaycastFilter"/>
    /// (canvas groups that block no hits, masks, the graphic itself) must accept the point.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, ICanvasCamera? eventCamera)
    {
        if (!isActiveAndEnabled)
        {
            return false;
        }
        var ignoreGroups = false;
        for (var node = transform; node is not null; node = node.parent)
        {
            var components = node.gameObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ICanvasRaycastFilter filter || components[i] is Behaviour { isActiveAndEnabled: false })
                {
                    continue;
                }
                if (filter is CanvasGroup group)
                {
                    if (ignoreGroups)
                    {
                        continue;
                    }
                    ignoreGroups = group.ignoreParentGroups;
                }
                if (filter is Graphic other && !ReferenceEquals(other, this))
                {
                    continue;
                }
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera))
                {
                    return false;
                }
            }
            if (node.gameObject.GetComponent<Canvas>() is { isRootCanvas: true })
            {
                break;
            }
        }
        return true;
    }

    /// <summary>Rebuilds the vertex list now if it is dirty or the rectangle changed size; true when it did.</summary>
    public bool Rebuild()
    {
        var size = rectTransform.rect.size;
        if (!verticesDirty && size == builtSize)
        {
            return false;
        }
        builtSize = size;
        verticesDirty = false;
        mesh.Clear();
        try
        {
            OnPopulateMesh(mesh);
            gameObject.GetComponents(Modifiers);
            for (var i = 0; i < Modifiers.Count; i++)
            {
                if (Modifiers[i] is Behaviour { isActiveAndEnabled: false })
                {
                    continue;
                }
                Modifiers[i].ModifyMesh(mesh);
            }
        }
        catch
        {
            // A mesh step that failed leaves no half-built mesh behind.
            mesh.Clear();
            throw;
        }
        finally
        {
            Modifiers.Clear();
        }
        RebuildCount++;
        TotalRebuilds++;
        return true;
    }

    /// <summary>The graphic's vertex list as it was last built, as a triangle stream.</summary>
    public void GetMeshTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        var vertices = mesh.Vertices;
        foreach (var index in mesh.Indices)
        {
            stream.Add(vertices[index]);
        }
    }

    /// <summary>Writes the vertex list: the base draws the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vertexHelper)
    {
        var r = GetPixelAdjustedRect();
        var c = (Color32)colorValue;
        vertexHelper.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(0f, 0f));
        vertexHelper.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(0f, 1f));
        vertexHelper.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(1f, 1f));
        vertexHelper.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(1f, 0f));
        vertexHelper.AddTriangle(0, 1, 2);
        vertexHelper.AddTriangle(2, 3, 0);
    }

    /// <summary>The rectangle the mesh fills.</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    protected override void Awake() => RequireRectTransform();

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable() => SetLayoutDirty();

    /// <summary>True while a cross-fade runs, so that the tint changes from frame to frame.</summary>
    internal bool IsTinting => tintDuration > 0f && Now(tintUnscaled) - tintStart < tintDuration;

    private Color CurrentTint()
    {
        if (tintDuration <= 0f)
        {
            return tintTo;
        }
        var t = (Now(tintUnscaled) - tintStart) / tintDuration;
        return t >= 1f ? tintTo : Color.Lerp(tintFrom, tintTo, t);
    }

    private static float Now(bool unscaled) => EngineWorld.Current is null ? 0f : unscaled ? Time.unscaledTime : Time.time;
}
