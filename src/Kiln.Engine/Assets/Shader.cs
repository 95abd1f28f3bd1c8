using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

/// <summary>
/// A named shader: GLSL passes and declared properties. Shaders are found by name in a registry
/// that starts with the built-in shaders.
/// </summary>
public sealed class Shader : Asset
{
    private static readonly Lock PropertyLock = new();
    private static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = [""];
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static bool builtinsRegistered;

    private readonly Dictionary<int, ShaderProperty> propertiesById = [];
    private string? failure;

    public Shader(string name, IReadOnlyList<ShaderPass> passes, IReadOnlyList<ShaderProperty> properties, int renderQueue = 2000) : base(name)
    {
        this.passes = passes;
        this.properties = properties;
        this.renderQueue = renderQueue;
        foreach (var property in properties)
        {
            propertiesById[property.id] = property;
        }
    }

    public IReadOnlyList<ShaderPass> passes { get; }
    public IReadOnlyList<ShaderProperty> properties { get; }
    public int passCount => passes.Count;

    /// <summary>Default draw order of materials with this shader (2000 opaque, 3000 transparent).</summary>
    public int renderQueue { get; }

    /// <summary>False when the shader has no pass or a device failed to build one of its passes.</summary>
    public bool isSupported => passes.Count > 0 && failure is null && !IsDestroyed;

    /// <summary>Why a device could not build the shader, if it could not.</summary>
    public string? failureReason => failure;

    /// <summary>The values <c>Shader.SetGlobal…</c> set, read for properties a material does not hold.</summary>
    internal static PropertyValues globals { get; } = new();

    public static Shader? Find(string name)
    {
        lock (Registry)
        {
            EnsureBuiltins();
            return Registry.GetValueOrDefault(name);
        }
    }

    /// <summary>Adds a shader to the registry, replacing one of the same name.</summary>
    public static void Register(Shader shader)
    {
        lock (Registry)
        {
            EnsureBuiltins();
            Registry[shader.name] = shader;
        }
    }

    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (PropertyLock)
        {
            if (!PropertyIds.TryGetValue(name, out var id))
            {
                id = PropertyNames.Count;
                PropertyNames.Add(name);
                PropertyIds[name] = id;
            }
            return id;
        }
    }

    public static string IDToPropertyName(int id)
    {
        lock (PropertyLock)
        {
            return id > 0 && id < PropertyNames.Count ? PropertyNames[id] : "";
        }
    }

    public static void SetGlobalFloat(string name, float value) => globals.SetVector(PropertyToID(name), new Vector4(value, 0, 0, 0));
    public static void SetGlobalVector(string name, Vector4 value) => globals.SetVector(PropertyToID(name), value);
    public static void SetGlobalColor(string name, Vector4 value) => globals.SetVector(PropertyToID(name), value);
    public static void SetGlobalTexture(string name, Texture? value) => globals.SetTexture(PropertyToID(name), value);
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => globals.SetMatrix(PropertyToID(name), value);
    public static float GetGlobalFloat(string name) => globals.TryGetVector(PropertyToID(name), out var v) ? v.X : 0f;
    public static Vector4 GetGlobalVector(string name) => globals.TryGetVector(PropertyToID(name), out var v) ? v : Vector4.Zero;

    public ShaderProperty? FindProperty(int id) => propertiesById.GetValueOrDefault(id);

    public ShaderProperty? FindProperty(string propertyName) => FindProperty(PropertyToID(propertyName));

    /// <summary>Index of the pass with this name, or -1.</summary>
    public int FindPass(string passName)
    {
        for (var i = 0; i < passes.Count; i++)
        {
            if (string.Equals(passes[i].Name, passName, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Called by a device that could not build a pass; the shader then draws nothing.</summary>
    public void MarkUnsupported(string reason) => failure ??= reason;

    private static void EnsureBuiltins()
    {
        if (builtinsRegistered)
        {
            return;
        }
        foreach (var shader in BuiltinShaders.Create())
        {
            Registry[shader.name] = shader;
        }
        builtinsRegistered = true;
    }
}
