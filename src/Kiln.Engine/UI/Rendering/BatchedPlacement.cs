using System.Numerics;

namespace Kiln.Engine.UI;

/// <summary>
/// Where a graphic's vertices went in its canvas's batch, and from what: the build, the offsets, the mesh, the
/// matrix and the tint. A graphic placed the same way as in the build before finds its vertices still there.
/// </summary>
internal readonly record struct BatchedPlacement(
    CanvasBatch? Batch, int Build, int VertexStart, int IndexStart, int Rebuild, Matrix4x4 Matrix, Vector4 Scale)
{
    public bool Repeats(in BatchedPlacement next) =>
        next.Batch is not null && ReferenceEquals(Batch, next.Batch) && Build == next.Build - 1
        && VertexStart == next.VertexStart && IndexStart == next.IndexStart && Rebuild == next.Rebuild
        && Matrix == next.Matrix && Scale == next.Scale;
}
