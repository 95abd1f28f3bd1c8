using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// Draws a sprite on a scene object as its own mesh, sized in pixels (100 to a unit): simple, sliced in nine, or
/// filled horizontally or vertically. Writing the sprite, the size or the fill rebuilds the mesh in place.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class SpriteImage : ScriptBehaviour
{
    // Document field names: documents set these by name.
#pragma warning disable IDE1006
    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private Vector2 m_PixelSize = new(100, 100);
    [SerializeField] private float m_FillAmount = 1f;
    [SerializeField] private Material? m_Material;
#pragma warning restore IDE1006

    [LuaMember] public ImageType type = ImageType.Simple;
    [LuaMember] public FillMethod fillMethod = FillMethod.Horizontal;
    [LuaMember] public bool reverse;

    private Mesh? mesh;
    private MeshRenderer? meshRenderer;
    private MeshFilter? meshFilter;
    private readonly SpriteMeshBuilder builder = new();

    [LuaMember]
    public static SpriteImage? Get(GameObject? go) => EngineHelper.CreateSingleComponent<SpriteImage>(go);

    [LuaMember]
    public static SpriteImage? CreateSingle(GameObject? go) => Get(go);

    [LuaMember]
    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            m_Sprite = value;
            Rebuild();
        }
    }

    [LuaMember]
    public Vector2 pixelSize
    {
        get => m_PixelSize;
        set
        {
            m_PixelSize = value;
            Rebuild();
        }
    }

    [LuaMember]
    public float fillAmount
    {
        get => m_FillAmount;
        set
        {
            m_FillAmount = Mathf.Clamp01(value);
            Rebuild();
        }
    }

    [LuaMember]
    public Material? material
    {
        get => m_Material;
        set => m_Material = value;
    }

    /// <summary>The mesh built last; none while nothing is drawn.</summary>
    internal Mesh? builtMesh => meshFilter?.sharedMesh;

    protected override void Start() => Rebuild();

    /// <summary>Builds the mesh from the current values and hands it to the mesh holder, or clears the holder.</summary>
    public void Rebuild()
    {
        if (IsDestroyed)
            return;
        meshRenderer ??= GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        meshFilter ??= GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (m_Sprite is not { IsDestroyed: false } shown || !builder.Build(shown, m_PixelSize, type, fillMethod, m_FillAmount, reverse))
        {
            meshFilter.sharedMesh = null;
            return;
        }
        m_Material ??= new Material(Shader.Find(BuiltinShaders.SpritesDefault)!) { name = "SpriteImage" };
        if (!ReferenceEquals(m_Material.mainTexture, shown.texture))
            m_Material.mainTexture = shown.texture;
        if (!ReferenceEquals(meshRenderer.sharedMaterial, m_Material))
            meshRenderer.sharedMaterial = m_Material;

        mesh ??= new Mesh("SpriteImage");
        if (mesh.vertexCount != builder.Vertices.Length)
        {
            // A new vertex count must never meet the old indices or coordinates.
            mesh.SetTriangles([], 0);
            mesh.SetUVs(0, []);
        }
        mesh.SetVertices(builder.Vertices);
        mesh.SetUVs(0, builder.Uvs);
        mesh.SetTriangles(builder.Triangles, 0);
        meshFilter.sharedMesh = mesh;
    }

    protected override void OnDestroy()
    {
        Destroy(m_Material);
        Destroy(mesh);
        m_Material = null;
        mesh = null;
    }
}
