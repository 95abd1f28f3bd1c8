/*
 * Holds a mesh's geometry in memory and checks what is put into it. Vertices come first: attribute
 * setters compare their length, and triangle setters their indices, with the vertex count at that
 * moment. The checks run before a field is replaced, and each change of data ends in MarkChanged,
 * so that the device copy is rewritten at its next use. An empty attribute array means the
 * attribute is absent, and readers supply a default.
 */
using System.Numerics;

namespace Kiln.Engine.Assets;

/// <summary>
/// Vertices with optional normals, colours and four texture-coordinate sets, and triangle lists
/// in one or more sub-meshes. Array properties hand out and take copies.
/// </summary>
public sealed partial class Mesh : Asset
{
    private Vector3[] vertexData = [];
    private Vector3[] normalData = [];
    private Vector4[] colorData = [];
    /// <summary>
    /// There are four slots, one per channel, and a slot's array is replaced as a whole.
    /// </summary>
    private readonly Vector2[][] uvs = [[], [], [], []];
    /// <summary>
    /// Starts with one empty sub-mesh, so sub-mesh 0 can be set on a new mesh without raising
    /// subMeshCount.
    /// </summary>
    private List<int[]> subMeshes = [[]];

    public Mesh(string name = "") : base(name)
    {
    }

    public int vertexCount => vertexData.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])vertexData.Clone();
        set
        {
            vertexData = (Vector3[])value.Clone();
            // The bounds are derived from the positions, so they must be recomputed whenever these
            // change.
            RecalculateBounds();
            MarkChanged();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalData.Clone();
        set => SetAttribute(ref normalData, value, nameof(normals));
    }

    /// <summary>Vertex colours as RGBA floats; white where not set.</summary>
    public Vector4[] colors
    {
        get => (Vector4[])colorData.Clone();
        set => SetAttribute(ref colorData, value, nameof(colors));
    }

    public Vector2[] uv
    {
        get => GetUVs(0);
        set => SetUVs(0, value);
    }

    public Vector2[] uv2
    {
        get => GetUVs(1);
        set => SetUVs(1, value);
    }

    public Vector2[] uv3
    {
        get => GetUVs(2);
        set => SetUVs(2, value);
    }

    public Vector2[] uv4
    {
        get => GetUVs(3);
        set => SetUVs(3, value);
    }

    /// <summary>The triangles of all sub-meshes in order; setting them leaves one sub-mesh.</summary>
    public int[] triangles
    {
        get => subMeshes.SelectMany(t => t).ToArray();
        set
        {
            // Checked before the old sub-meshes are dropped, so a bad index leaves the mesh as it
            // was.
            CheckIndices(value);
            subMeshes = [(int[])value.Clone()];
            MarkChanged();
        }
    }

    public int subMeshCount
    {
        get => subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            // Growing adds empty sub-meshes at the end; shrinking drops the last ones with their
            // triangles. Zero is allowed and leaves no sub-mesh to address.
            while (subMeshes.Count < value)
            {
                subMeshes.Add([]);
            }
            if (subMeshes.Count > value)
            {
                subMeshes.RemoveRange(value, subMeshes.Count - value);
            }
            MarkChanged();
        }
    }

    /// <summary>
    /// The box lies in the mesh's own space. Vertices (-1, 0, 0) and (3, 2, 0) give centre (1, 1,
    /// 0) and size (4, 2, 0).
    /// </summary>
    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }
    public Vector3 boundsCenter => (boundsMin + boundsMax) / 2;
    public Vector3 boundsSize => boundsMax - boundsMin;

    /// <summary>Texture coordinates of set <paramref name="channel"/> (0 to 3).</summary>
    public Vector2[] GetUVs(int channel) => (Vector2[])uvs[CheckChannel(channel)].Clone();

    public void SetUVs(int channel, Vector2[] value) => SetAttribute(ref uvs[CheckChannel(channel)], value, $"uv{channel}");

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[CheckSubMesh(subMesh)].Clone();

    public void SetTriangles(int[] indices, int subMesh)
    {
        CheckSubMesh(subMesh);
        CheckIndices(indices);
        subMeshes[subMesh] = (int[])indices.Clone();
        MarkChanged();
    }

    /// <summary>Removes all vertices, attributes and triangles.</summary>
    public void Clear()
    {
        vertexData = [];
        normalData = [];
        colorData = [];
        for (var i = 0; i < uvs.Length; i++)
        {
            uvs[i] = [];
        }
        // One empty sub-mesh remains, as in a new mesh.
        subMeshes = [[]];
        boundsMin = boundsMax = Vector3.Zero;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        // Without vertices the starting extremes below would remain as an inside-out box, so the
        // bounds collapse to the origin.
        if (vertexData.Length == 0)
        {
            boundsMin = boundsMax = Vector3.Zero;
            return;
        }
        // Starting from the opposite extremes lets the first vertex set both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertexData)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        boundsMin = min;
        boundsMax = max;
    }

    private void SetAttribute<T>(ref T[] field, T[] value, string what)
    {
        // An empty array passes for any vertex count, because it removes the attribute; otherwise
        // there must be one value per vertex.
        if (value.Length != 0 && value.Length != vertexData.Length)
        {
            throw new ArgumentException($"Failed to set {what} '{name}': {value.Length} values for {vertexData.Length} vertices.", nameof(value));
        }
        field = (T[])value.Clone();
        MarkChanged();
    }

    private void CheckIndices(int[] indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        // Three indices make a triangle; an empty list passes and leaves nothing to draw.
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Failed to set triangles '{name}': {indices.Length} indices is not a multiple of 3.", nameof(indices));
        }
        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertexData.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Failed to set triangles '{name}': index {index} is outside {vertexData.Length} vertices.");
            }
        }
    }

    private int CheckSubMesh(int subMesh)
    {
        // As uint, -1 becomes 4294967295, so one comparison rejects both negative and too large
        // values. The index is returned so that the check can stand inside an indexer.
        if ((uint)subMesh >= (uint)subMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Failed to address sub-mesh '{name}': {subMesh} is outside {subMeshes.Count} sub-meshes.");
        }
        return subMesh;
    }

    private static int CheckChannel(int channel)
    {
        if ((uint)channel > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), $"Failed to address uv channel '{channel}': channels are 0 to 3.");
        }
        return channel;
    }
}
