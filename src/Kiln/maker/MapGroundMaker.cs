/*
 * Stores the ground as a list of maps with "pos" and "size" and rebuilds the box colliders from
 * it. ToJson multiplies each collider's size by its world scale and FromJson divides by that scale
 * again, so the two must change together.
 */
using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace GameMaker;

/// <summary>The ground: boxes with box colliders; each is written as its world centre and its scaled size.</summary>
[LuaClass(MarkedOnly = true)]
public sealed class MapGroundMaker : MapBaseMaker
{
    [LuaMember]
    public BoxCollider CreateBox() => CreateGO("Box" + transform.childCount).AddComponent<BoxCollider>();

    public override object ToJson()
    {
        var list = new List<object?>();
        // The true argument includes boxes on inactive objects.
        foreach (var box in GetComponentsInChildren<BoxCollider>(true))
        {
            var scale = box.transform.lossyScale;
            list.Add(new Dictionary<string, object?>
            {
                ["pos"] = MakerUtil.ToJsonV3(box.transform.TransformPoint(box.center)),
                ["size"] = MakerUtil.ToJsonV3(Vector3.Abs(box.size * scale)),
            });
        }
        return list;
    }

    public override void FromJson(object obj)
    {
        // ToList forces every element to be parsed here, so a faulty one throws before the first
        // box is created.
        var boxes = MakerUtil.AsList(obj, "ground").Select(element =>
        {
            var map = MakerUtil.AsMap(element, "ground box");
            return (Pos: MakerUtil.ToV3(Required(map, "pos")), Size: MakerUtil.ToV3(Required(map, "size")));
        }).ToList();
        foreach (var (pos, size) in boxes)
        {
            var box = CreateBox();
            box.transform.position = pos;
            // With a parent scale of 2, a written size of 6 becomes a collider size of 3, which
            // ToJson writes as 6 again.
            var scale = box.transform.lossyScale;
            // The written size is the scaled one; under a scaled parent the collider takes it unscaled.
            box.size = new Vector3(Unscale(size.X, scale.X), Unscale(size.Y, scale.Y), Unscale(size.Z, scale.Z));
        }
    }

    /// <summary>
    /// A zero scale cannot be divided out, so the value is kept; the sign is dropped because
    /// written sizes are absolute.
    /// </summary>
    private static float Unscale(float value, float scale) => scale == 0 ? value : value / MathF.Abs(scale);

    private static object Required(Dictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var value) && value is not null ? value : throw new FormatException("Failed to read 'ground box': it has no \"" + key + "\".");
}
