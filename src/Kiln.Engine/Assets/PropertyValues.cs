/*
 * Stores vectors, textures and matrices in separate dictionaries by property id, with a counter
 * that tells readers when something was written. Set methods and CopyFrom overwrite by id and then
 * raise Version; nothing removes an entry, so an id once set stays set. The Try methods report
 * whether an entry exists, which is how callers tell an unset property from one set to zero or
 * null.
 */
using System.Numerics;

namespace Kiln.Engine.Assets;

/// <summary>Property values by id, shared by materials and the global shader properties.</summary>
internal sealed class PropertyValues
{
    private readonly Dictionary<int, Vector4> vectors = [];
    private readonly Dictionary<int, Texture?> textures = [];
    private readonly Dictionary<int, Matrix4x4> matrices = [];

    public PropertyValues()
    {
    }

    public PropertyValues(PropertyValues source)
    {
        vectors = new Dictionary<int, Vector4>(source.vectors);
        textures = new Dictionary<int, Texture?>(source.textures);
        matrices = new Dictionary<int, Matrix4x4>(source.matrices);
    }

    /// <summary>
    /// Goes up by one per writing call, even when the new value equals the old one.
    /// </summary>
    public int Version { get; private set; }

    public void CopyFrom(PropertyValues source)
    {
        foreach (var (id, value) in source.vectors)
        {
            vectors[id] = value;
        }
        foreach (var (id, value) in source.textures)
        {
            textures[id] = value;
        }
        foreach (var (id, value) in source.matrices)
        {
            matrices[id] = value;
        }
        // One step covers the whole merge; entries the source lacks stay as they were.
        this.Version++;
    }

    public void SetVector(int id, Vector4 value)
    {
        vectors[id] = value;
        this.Version++;
    }

    public bool TryGetVector(int id, out Vector4 value) => vectors.TryGetValue(id, out value);

    public void SetTexture(int id, Texture? value)
    {
        // Null is stored as a value, so TryGetTexture then returns true with null.
        textures[id] = value;
        this.Version++;
    }

    public bool TryGetTexture(int id, out Texture? value) => textures.TryGetValue(id, out value);

    public void SetMatrix(int id, Matrix4x4 value)
    {
        matrices[id] = value;
        this.Version++;
    }

    public bool TryGetMatrix(int id, out Matrix4x4 value) => matrices.TryGetValue(id, out value);

    public IEnumerable<int> TextureIds => textures.Keys;

    public bool Contains(int id) => vectors.ContainsKey(id) || textures.ContainsKey(id) || matrices.ContainsKey(id);
}
