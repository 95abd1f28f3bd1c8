using System.Numerics;

namespace Kiln.Engine.Assets;

/// <summary>Property values by id, shared by materials and the global shader properties.</summary>
internal sealed class PropertyValues
{
    private readonly Dictionary<int, Vector4> _vectors = [];
    private readonly Dictionary<int, Texture?> _textures = [];
    private readonly Dictionary<int, Matrix4x4> _matrices = [];

    public PropertyValues()
    {
    }

    public PropertyValues(PropertyValues source)
    {
        _vectors = new Dictionary<int, Vector4>(source._vectors);
        _textures = new Dictionary<int, Texture?>(source._textures);
        _matrices = new Dictionary<int, Matrix4x4>(source._matrices);
    }

    public int version { get; private set; }

    public void CopyFrom(PropertyValues source)
    {
        foreach (var (id, value) in source._vectors)
        {
            _vectors[id] = value;
        }
        foreach (var (id, value) in source._textures)
        {
            _textures[id] = value;
        }
        foreach (var (id, value) in source._matrices)
        {
            _matrices[id] = value;
        }
        version++;
    }

    public void SetVector(int id, Vector4 value)
    {
        _vectors[id] = value;
        version++;
    }

    public bool TryGetVector(int id, out Vector4 value) => _vectors.TryGetValue(id, out value);

    public void SetTexture(int id, Texture? value)
    {
        _textures[id] = value;
        version++;
    }

    public bool TryGetTexture(int id, out Texture? value) => _textures.TryGetValue(id, out value);

    public void SetMatrix(int id, Matrix4x4 value)
    {
        _matrices[id] = value;
        version++;
    }

    public bool TryGetMatrix(int id, out Matrix4x4 value) => _matrices.TryGetValue(id, out value);

    public IEnumerable<int> textureIds => _textures.Keys;

    public bool Contains(int id) => _vectors.ContainsKey(id) || _textures.ContainsKey(id) || _matrices.ContainsKey(id);
}
