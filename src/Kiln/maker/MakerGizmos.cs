using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace GameMaker;

/// <summary>What the makers draw in the editor's scene view: spheres and lines, collected for the view to show.</summary>
public sealed class MakerGizmos
{
    public List<(Vector3 Center, float Radius, Color Color)> Spheres { get; } = [];

    public List<(Vector3 From, Vector3 To, Color Color)> Lines { get; } = [];

    public void DrawSphere(Vector3 center, float radius, Color color) => Spheres.Add((center, radius, color));

    public void DrawLine(Vector3 from, Vector3 to, Color color) => Lines.Add((from, to, color));

    /// <summary>Lets every maker below <paramref name="root"/> (itself included) draw, in tree order.</summary>
    public static MakerGizmos DrawTree(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var gizmos = new MakerGizmos();
        foreach (var maker in root.GetComponentsInChildren<MapBaseMaker>(true))
            maker.DrawGizmos(gizmos);
        return gizmos;
    }
}
