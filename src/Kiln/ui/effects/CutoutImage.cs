using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// A UI image with a rectangular hole <see cref="inRect"/> (in its local space): the image is drawn as four bands
/// around the hole, and pointer hits inside the hole are refused so that they reach what lies behind.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class CutoutImage : Image
{
    private static readonly UIVertex[] Points = new UIVertex[8];
    private static readonly int[] Bands =
    [
        0, 1, 5, 5, 4, 0, // left: OBL, OTL, ITL, ITL, IBL, OBL
        5, 1, 2, 2, 6, 5, // top: ITL, OTL, OTR, OTR, ITR, ITL
        7, 6, 2, 2, 3, 7, // right: IBR, ITR, OTR, OTR, OBR, IBR
        0, 4, 7, 7, 3, 0, // bottom: OBL, IBL, IBR, IBR, OBR, OBL
    ];

    private Rect hole = new(-50f, -50f, 100f, 100f);

    /// <summary>The hole, in the element's local space.</summary>
    [LuaMember]
    public Rect inRect
    {
        get => hole;
        set => SetVertexField(ref hole, value);
    }

    /// <summary>Sets the hole to the rectangle of that centre and size.</summary>
    [LuaMember]
    public void SetInRect(Vector2 center, Vector2 size) => inRect = new Rect(center - (size / 2f), size);

    /// <summary>Accepts the pointer everywhere but inside the hole (minimum edges inside, maximum edges outside).</summary>
    [LuaMember]
    public override bool IsRaycastLocationValid(Vector2 screenPoint, ICanvasCamera? eventCamera)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local))
        {
            return true;
        }
        return !(local.X >= hole.xMin && local.X < hole.xMax && local.Y >= hole.yMin && local.Y < hole.yMax);
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        base.OnPopulateMesh(vertexHelper);
        if (vertexHelper.currentIndexCount < 6)
        {
            return;
        }
        Outer(vertexHelper, out var o0, out var o2);
        var p0 = new Vector2(o0.position.X, o0.position.Y);
        var p2 = new Vector2(o2.position.X, o2.position.Y);
        var i0 = new Vector2(hole.xMin, hole.yMin);
        var i1 = new Vector2(hole.xMax, hole.yMax);
        var uvI0 = EngineHelper.V2Lerp(o0.uv0, o2.uv0, EngineHelper.ToV2LerpT(p0, p2, i0));
        var uvI1 = EngineHelper.V2Lerp(o0.uv0, o2.uv0, EngineHelper.ToV2LerpT(p0, p2, i1));

        var otl = o0;
        otl.position = new Vector3(o0.position.X, o2.position.Y, o0.position.Z);
        otl.uv0 = new Vector2(o0.uv0.X, o2.uv0.Y);
        var obr = o2;
        obr.position = new Vector3(o2.position.X, o0.position.Y, o2.position.Z);
        obr.uv0 = new Vector2(o2.uv0.X, o0.uv0.Y);
        Points[0] = o0;
        Points[1] = otl;
        Points[2] = o2;
        Points[3] = obr;
        Points[4] = Inner(i0.X, i0.Y, uvI0.X, uvI0.Y, o0.color);
        Points[5] = Inner(i0.X, i1.Y, uvI0.X, uvI1.Y, o0.color);
        Points[6] = Inner(i1.X, i1.Y, uvI1.X, uvI1.Y, o2.color);
        Points[7] = Inner(i1.X, i0.Y, uvI1.X, uvI0.Y, o2.color);

        vertexHelper.Clear();
        foreach (var index in Bands)
        {
            vertexHelper.AddVert(Points[index]);
        }
        for (var i = 0; i < Bands.Length; i += 3)
        {
            vertexHelper.AddTriangle(i, i + 1, i + 2);
        }
    }

    /// <summary>
    /// The outer rectangle from the bounds of all vertices: its lower-left and upper-right corners take the
    /// attributes of the vertices nearest to them (the first and third corner of a simple image).
    /// </summary>
    private static void Outer(VertexHelper vertexHelper, out UIVertex o0, out UIVertex o2)
    {
        var vertex = default(UIVertex);
        vertexHelper.PopulateUIVertex(ref vertex, 0);
        o0 = o2 = vertex;
        var min = new Vector3(vertex.position.X, vertex.position.Y, 0f);
        var max = min;
        for (var i = 1; i < vertexHelper.currentVertCount; i++)
        {
            vertexHelper.PopulateUIVertex(ref vertex, i);
            var p = vertex.position;
            if (p.X + p.Y < o0.position.X + o0.position.Y)
            {
                o0 = vertex;
            }
            if (p.X + p.Y > o2.position.X + o2.position.Y)
            {
                o2 = vertex;
            }
            min = Vector3.Min(min, p with { Z = 0f });
            max = Vector3.Max(max, p with { Z = 0f });
        }
        o0.position = new Vector3(min.X, min.Y, o0.position.Z);
        o2.position = new Vector3(max.X, max.Y, o2.position.Z);
    }

    private static UIVertex Inner(float x, float y, float u, float v, Color32 color)
    {
        var vertex = UIVertex.simpleVert;
        vertex.position = new Vector3(x, y, 0f);
        vertex.uv0 = new Vector2(u, v);
        vertex.color = color;
        return vertex;
    }
}
