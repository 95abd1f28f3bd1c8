/*
 * Lets callers that rebuild a mesh often write into it without a new array each time. Input checks
 * come before the copy; CopyInto then overwrites the private array when the length matches and
 * otherwise replaces it. Writing in place relies on the array properties cloning in both
 * directions, so that no caller holds these arrays.
 */
using System.Numerics;
using Kiln.Engine.Lua;

namespace Kiln.Engine.Assets;

/// <summary>Setters from spans that keep the mesh's storage when the count is unchanged, for meshes rebuilt every frame.</summary>
public sealed partial class Mesh
{
    [LuaHidden]
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        CopyInto(ref vertexData, values);
        RecalculateBounds();
        MarkChanged();
    }

    [LuaHidden]
    public void SetUVs(int channel, ReadOnlySpan<Vector2> values)
    {
        if (values.Length != 0 && values.Length != vertexData.Length)
        {
            throw new ArgumentException($"Failed to set uv{channel} '{name}': {values.Length} values for {vertexData.Length} vertices.", nameof(values));
        }
        CopyInto(ref uvs[CheckChannel(channel)], values);
        MarkChanged();
    }

    [LuaHidden]
    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh)
    {
        CheckSubMesh(subMesh);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Failed to set triangles '{name}': {indices.Length} indices is not a multiple of 3.", nameof(indices));
        }
        foreach (var index in indices)
        {
            // The cast to uint turns a negative index into a huge number, so one comparison covers
            // both ends. A failure leaves the old triangles in place.
            if ((uint)index >= (uint)vertexData.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Failed to set triangles '{name}': index {index} is outside {vertexData.Length} vertices.");
            }
        }
        // A list element can't be passed by ref, so the array goes through a local and is stored
        // back in case CopyInto replaced it.
        var target = subMeshes[subMesh];
        CopyInto(ref target, indices);
        subMeshes[subMesh] = target;
        MarkChanged();
    }

    private static void CopyInto<T>(ref T[] field, ReadOnlySpan<T> values)
    {
        if (field.Length != values.Length)
        {
            field = values.ToArray();
            return;
        }
        values.CopyTo(field);
    }
}
