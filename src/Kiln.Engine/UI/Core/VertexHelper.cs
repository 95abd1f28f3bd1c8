using System.Numerics;
using System.Runtime.InteropServices;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.UI;

/// <summary>
/// Builds the vertex list of a graphic: vertices and triangles, or quads (two triangles, corners 0-1-2 and 2-3-0).
/// Mesh effects read it as a triangle stream (three vertices per triangle, six per quad) and may replace it.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> vertices = [];
    private readonly List<int> indices = [];

    public int currentVertCount => vertices.Count;

    public int currentIndexCount => indices.Count;

    internal List<UIVertex> Vertices => vertices;

    internal List<int> Indices => indices;

    /// <summary>The vertices as they stand, to edit in place; valid until the list changes.</summary>
    public Span<UIVertex> GetVertexSpan() => CollectionsMarshal.AsSpan(vertices);

    /// <summary>The triangle indices as they stand; valid until the list changes.</summary>
    public ReadOnlySpan<int> GetIndexSpan() => CollectionsMarshal.AsSpan(indices);

    /// <summary>Replaces the whole mesh by <paramref name="verts"/> and triangle indices into them.</summary>
    public void SetUIVertexStream(ReadOnlySpan<UIVertex> verts, ReadOnlySpan<int> triangleIndices)
    {
        vertices.Clear();
        indices.Clear();
        vertices.AddRange(verts);
        indices.AddRange(triangleIndices);
    }

    /// <summary>
    /// Sets the vertex and index counts for rewriting the mesh in place and returns both lists to write. Entries
    /// below the old count keep their values; entries added hold whatever the storage held, so write them all.
    /// </summary>
    public void ResizeUIVertexStream(int vertexCount, int indexCount, out Span<UIVertex> verts, out Span<int> triangleIndices)
    {
        CollectionsMarshal.SetCount(vertices, vertexCount);
        CollectionsMarshal.SetCount(indices, indexCount);
        verts = CollectionsMarshal.AsSpan(vertices);
        triangleIndices = CollectionsMarshal.AsSpan(indices);
    }

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => vertices[index] = vertex;

    public void AddVert(UIVertex vertex) => vertices.Add(vertex);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => vertices.Add(UIVertex.Create(position, color, uv0));

    public void AddTriangle(int index0, int index1, int index2)
    {
        indices.Add(index0);
        indices.Add(index1);
        indices.Add(index2);
    }

    /// <summary>Adds four corners as two triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4)
        {
            throw new ArgumentException($"Failed to add a quad: it needs 4 vertices, not {quad.Length}.", nameof(quad));
        }
        var start = vertices.Count;
        for (var i = 0; i < 4; i++)
        {
            vertices.Add(quad[i]);
        }
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void AddUIVertexQuad(UIVertex[] quad) => AddUIVertexQuad(quad.AsSpan());

    /// <summary>Adds vertices and triangle indices that refer to them (0 is the first vertex added here).</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(verts);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        var start = vertices.Count;
        vertices.AddRange(verts);
        foreach (var index in triangleIndices)
        {
            indices.Add(start + index);
        }
    }

    /// <summary>Adds a triangle stream: every three vertices are one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var start = vertices.Count;
        vertices.AddRange(stream);
        for (var i = 0; i + 2 < stream.Count; i += 3)
        {
            AddTriangle(start + i, start + i + 1, start + i + 2);
        }
    }

    /// <summary>Fills <paramref name="stream"/> (cleared first) with one vertex per triangle corner, in triangle order.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        foreach (var index in indices)
        {
            stream.Add(vertices[index]);
        }
    }
}
