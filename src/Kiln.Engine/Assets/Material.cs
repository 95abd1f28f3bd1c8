/*
 * Holds property values over a shader and answers reads through a chain of fallbacks. String
 * overloads turn the name into an id with Shader.PropertyToID; floats, ints and colours are all
 * stored as vectors in one PropertyValues, next to textures and matrices. Unset vectors fall back
 * to the shader's default, then an identity scale and offset, then the global value, while
 * textures and matrices go straight to the globals. Writes touch only this material's own store.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Assets;

/// <summary>
/// A shader with values for its properties. Unset properties read as the shader's defaults; a
/// texture's scale and offset live in the vector "{texture}_ST" (xy scale, zw offset).
/// </summary>
public sealed class Material : Asset
{
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int MainTexStId = Shader.PropertyToID("_MainTex_ST");
    public static readonly int ColorId = Shader.PropertyToID("_Color");

    private static readonly Vector4 IdentityScaleOffset = new(1, 1, 0, 0);

    private readonly PropertyValues values;
    /// <summary>
    /// Null means the shader's queue applies, so until a queue is set here it follows a change of
    /// shader.
    /// </summary>
    private int? queueOverride;

    public Material(Shader shader) : base("")
    {
        this.shader = shader;
        values = new PropertyValues();
    }

    /// <summary>A copy of another material: same shader, values and render queue.</summary>
    public Material(Material source) : base(source.name)
    {
        shader = source.shader;
        // The copy gets its own store, so later sets on one material don't reach the other, though
        // the textures themselves are shared. Its version starts again at 0, so versions compare
        // only within one material.
        values = new PropertyValues(source.values);
        queueOverride = source.queueOverride;
    }

    public Shader shader { get; set; }

    public int passCount => shader.passCount;

    /// <summary>Draw order; the shader's queue until set.</summary>
    public int renderQueue
    {
        get => queueOverride ?? shader.renderQueue;
        set => queueOverride = value;
    }

    /// <summary>Changes with every value set, so draws can skip re-applying an unchanged material.</summary>
    public int version => values.Version;

    public Texture? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset(MainTexId);
        set => SetTextureOffset(MainTexId, value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale(MainTexId);
        set => SetTextureScale(MainTexId, value);
    }

    public bool HasProperty(string propertyName) => HasProperty(Shader.PropertyToID(propertyName));

    /// <summary>True when the shader declares the property or the material holds a value for it.</summary>
    public bool HasProperty(int id) => shader.FindProperty(id) is not null || values.Contains(id);

    public void SetFloat(string propertyName, float value) => SetFloat(Shader.PropertyToID(propertyName), value);
    /// <summary>
    /// A float sits in X of a vector, so GetVector on the same id gives (value, 0, 0, 0).
    /// </summary>
    public void SetFloat(int id, float value) => values.SetVector(id, new Vector4(value, 0, 0, 0));
    public float GetFloat(string propertyName) => GetFloat(Shader.PropertyToID(propertyName));
    public float GetFloat(int id) => GetVector(id).X;

    /// <summary>
    /// The int travels as a float, so whole numbers are exact only up to 16777216; 16777217 reads
    /// back as 16777216.
    /// </summary>
    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);
    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    public void SetColor(string propertyName, Color value) => SetColor(Shader.PropertyToID(propertyName), value);
    public void SetColor(int id, Color value) => values.SetVector(id, value);
    public Color GetColor(string propertyName) => GetColor(Shader.PropertyToID(propertyName));
    public Color GetColor(int id) => GetVector(id);

    public void SetVector(string propertyName, Vector4 value) => SetVector(Shader.PropertyToID(propertyName), value);
    public void SetVector(int id, Vector4 value) => values.SetVector(id, value);
    public Vector4 GetVector(string propertyName) => GetVector(Shader.PropertyToID(propertyName));

    public Vector4 GetVector(int id)
    {
        // Order matters: an own value wins, then the shader's declared default. A global is
        // reached only for an id the shader doesn't declare, so a declared property hides a global
        // of the same name.
        if (values.TryGetVector(id, out var value))
        {
            return value;
        }
        if (shader.FindProperty(id) is { } declared)
        {
            return declared.defaultValue;
        }
        if (IsScaleOffsetOfTexture(id))
        {
            return IdentityScaleOffset;
        }
        return Shader.globals.TryGetVector(id, out var global) ? global : Vector4.Zero;
    }

    public void SetMatrix(string propertyName, Matrix4x4 value) => values.SetMatrix(Shader.PropertyToID(propertyName), value);

    public Matrix4x4 GetMatrix(string propertyName) => GetMatrix(Shader.PropertyToID(propertyName));

    public Matrix4x4 GetMatrix(int id)
    {
        // Unlike a vector, a matrix doesn't consult the shader's declaration; unset everywhere, it
        // reads as identity.
        if (values.TryGetMatrix(id, out var value) || Shader.globals.TryGetMatrix(id, out value))
        {
            return value;
        }
        return Matrix4x4.Identity;
    }

    public void SetTexture(string propertyName, Texture? value) => SetTexture(Shader.PropertyToID(propertyName), value);
    public void SetTexture(int id, Texture? value) => values.SetTexture(id, value);
    public Texture? GetTexture(string propertyName) => GetTexture(Shader.PropertyToID(propertyName));

    /// <summary>The texture set on the material, else the global one; none when neither is set.</summary>
    public Texture? GetTexture(int id)
    {
        // An entry holding null counts as set, so SetTexture(id, null) hides a global texture
        // instead of letting it through.
        if (values.TryGetTexture(id, out var value))
        {
            return value;
        }
        return Shader.globals.TryGetTexture(id, out var global) ? global : null;
    }

    /// <summary>The ids of the textures set on this material.</summary>
    internal IEnumerable<int> TextureIds => values.TextureIds;

    /// <summary>Names of the texture properties the material holds a value for.</summary>
    public string[] GetTexturePropertyNames() => values.TextureIds.Select(Shader.IDToPropertyName).ToArray();

    public void SetTextureOffset(string propertyName, Vector2 offset) => SetTextureOffset(Shader.PropertyToID(propertyName), offset);

    public void SetTextureOffset(int textureId, Vector2 offset)
    {
        var st = ScaleOffsetId(textureId);
        // Scale and offset share one vector, so the current one is read first and only Z and W
        // change. Starting from (1, 1, 0, 0), an offset of (0.5, 0) stores (1, 1, 0.5, 0).
        var v = GetVector(st);
        values.SetVector(st, new Vector4(v.X, v.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureOffset(string propertyName) => GetTextureOffset(Shader.PropertyToID(propertyName));

    public Vector2 GetTextureOffset(int textureId)
    {
        var v = GetVector(ScaleOffsetId(textureId));
        return new Vector2(v.Z, v.W);
    }

    public void SetTextureScale(string propertyName, Vector2 scale) => SetTextureScale(Shader.PropertyToID(propertyName), scale);

    public void SetTextureScale(int textureId, Vector2 scale)
    {
        var st = ScaleOffsetId(textureId);
        var v = GetVector(st);
        values.SetVector(st, new Vector4(scale.X, scale.Y, v.Z, v.W));
    }

    public Vector2 GetTextureScale(string propertyName) => GetTextureScale(Shader.PropertyToID(propertyName));

    public Vector2 GetTextureScale(int textureId)
    {
        var v = GetVector(ScaleOffsetId(textureId));
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Takes every value of another material (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        // Merges rather than replaces: ids the source lacks keep their values here, and the render
        // queue isn't taken over.
        values.CopyFrom(source.values);
    }

    /// <summary>
    /// Goes through the name, so the id of "_MainTex" gives the id of "_MainTex_ST".
    /// </summary>
    internal static int ScaleOffsetId(int textureId) => Shader.PropertyToID(Shader.IDToPropertyName(textureId) + "_ST");

    private bool IsScaleOffsetOfTexture(int id)
    {
        var propertyName = Shader.IDToPropertyName(id);
        if (!propertyName.EndsWith("_ST", StringComparison.Ordinal))
        {
            return false;
        }
        // Cuts off "_ST", so "_MainTex_ST" asks about "_MainTex". The answer is yes when the
        // shader declares that name as a texture or the material holds a texture entry for it,
        // even a null one.
        var textureId = Shader.PropertyToID(propertyName[..^3]);
        return shader.FindProperty(textureId)?.type == ShaderPropertyType.Texture || values.TryGetTexture(textureId, out _);
    }
}
