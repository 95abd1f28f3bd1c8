/*
 * Turns a material's JSON into a Material in two steps. Parse checks the JSON and keeps plain
 * names and numbers, touching no shader or texture. Make then looks up the shader and textures and
 * applies the stored values. Malformed data stops Parse with an exception, whereas a shader or
 * texture that can't be found in Make only logs a warning and still yields a material.
 */
using System.Numerics;
using System.Text.Json;
using Kiln.Engine.Assets.Documents;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// A material entry: {"shader": name, "renderQueue": n, "textures": {property: asset path}, "colors": {property: [r, g, b, a]},
/// "floats": {property: n}, "vectors": {property: [x, y, z, w]}}. Texture paths without "/" name assets of the same bundle.
/// </summary>
internal sealed record MaterialSource(
    string Shader,
    int? RenderQueue,
    IReadOnlyList<(string Property, string Path)> Textures,
    IReadOnlyList<(string Property, Vector4 Value)> Vectors,
    IReadOnlyList<(string Property, float Value)> Floats)
{
    public static MaterialSource Parse(ReadOnlySpan<byte> json, string where)
    {
        using var document = JsonDocument.Parse(json.ToArray());
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException($"material '{where}' names no shader");
        }
        // Null means the file sets no usable queue, and Make then leaves the material's own value
        // alone; a number such as 2.5 counts as unset.
        int? queue = root.TryGetProperty("renderQueue", out var q) && q.TryGetInt32(out var n) ? n : null;
        var textures = new List<(string, string)>();
        foreach (var (key, value) in Properties(root, "textures", where))
        {
            textures.Add((key, value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Bad(where, key)));
        }
        var vectors = new List<(string, Vector4)>();
        // Colors and vectors share one list, with colors first. Make applies it in order, so a
        // property named in both groups is set to its "vectors" value last.
        foreach (var (key, value) in Properties(root, "colors", where).Concat(Properties(root, "vectors", where)))
        {
            vectors.Add((key, ReadVector(value, where, key)));
        }
        var floats = new List<(string, float)>();
        foreach (var (key, value) in Properties(root, "floats", where))
        {
            floats.Add((key, value.ValueKind == JsonValueKind.Number ? value.GetSingle() : throw Bad(where, key)));
        }
        return new MaterialSource(shader.GetString()!, queue, textures, vectors, floats);
    }

    /// <summary>Makes the material; texture paths are looked up through <paramref name="assets"/> of <paramref name="owner"/>.</summary>
    public Material Make(string assetName, string owner, IDocumentAssets assets)
    {
        // Spelled out in full because the record's own Shader property, a string, hides the type
        // name here.
        var shader = Kiln.Engine.Assets.Shader.Find(Shader);
        if (shader is null)
        {
            Log.Warning($"Failed to find shader '{Shader}' for material '{assetName}' of '{owner}': it draws with \"{BuiltinShaders.UnlitTexture}\".");
            // The built-in shader is taken to exist, as nothing handles a null from this second
            // lookup.
            shader = Kiln.Engine.Assets.Shader.Find(BuiltinShaders.UnlitTexture)!;
        }
        var material = new Material(shader) { name = assetName };
        if (RenderQueue is { } queue)
        {
            material.renderQueue = queue;
        }
        foreach (var (property, value) in Vectors)
        {
            material.SetVector(property, value);
        }
        foreach (var (property, value) in Floats)
        {
            material.SetFloat(property, value);
        }
        foreach (var (property, path) in Textures)
        {
            // A path that resolves to nothing, or to something other than a Texture, leaves the
            // property unset, and the remaining textures are still tried.
            if (assets.Find(path, typeof(Texture)) is Texture texture)
            {
                material.SetTexture(property, texture);
            }
            else
            {
                Log.Warning($"Failed to resolve texture '{path}' of material '{assetName}' in '{owner}': no loaded bundle holds it.");
            }
        }
        return material;
    }

    /// <summary>
    /// Gives the members of an optional group, empty when the group is missing. The result is built
    /// at once, not lazily, so a group of the wrong kind throws at the call, and the clones don't
    /// depend on the open document.
    /// </summary>
    private static IEnumerable<(string, JsonElement)> Properties(JsonElement root, string key, string where)
    {
        if (!root.TryGetProperty(key, out var group))
        {
            return [];
        }
        if (group.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"\"{key}\" of material '{where}' is not an object");
        }
        return group.EnumerateObject().Select(p => (p.Name, p.Value.Clone())).ToArray();
    }

    private static Vector4 ReadVector(JsonElement value, string where, string key)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 3 or > 4)
        {
            throw Bad(where, key);
        }
        var n = value.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Bad(where, key)).ToArray();
        // A missing fourth number becomes 1, which makes a color opaque: [1, 0.5, 0] gives (1,
        // 0.5, 0, 1). Entries under "vectors" get the same default.
        return new Vector4(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it inside throw
    /// expressions.
    /// </summary>
    private static InvalidDataException Bad(string where, string key) => new($"property '{key}' of material '{where}' has a value of the wrong kind");
}
