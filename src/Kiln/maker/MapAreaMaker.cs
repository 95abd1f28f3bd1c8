using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;

namespace GameMaker;

/// <summary>A polygon whose vertices are its "Point" children, in child order; its document is x0, z0, x1, z1, ….</summary>
[LuaClass(MarkedOnly = true)]
public class MapAreaMaker : MapBaseMaker
{
    public const float ReadHeight = 50f;

    public Color mColor = Color.white;

    public virtual Color color
    {
        get => mColor;
        set => mColor = value;
    }

    [LuaMember]
    public void CreatePoints(int num)
    {
        for (var i = 0; i < num; i++)
            CreatePoint();
    }

    /// <summary>A new point child carrying a line-point maker.</summary>
    [LuaMember]
    public MapLinePointMaker AddSub() => CreatePoint().AddComponent<MapLinePointMaker>();

    [LuaMember]
    public void ReName()
    {
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).name = "Point" + i;
    }

    public override object ToJson()
    {
        var list = new List<object?>(2 * transform.childCount);
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.GetComponent<MapPointMaker>() is null)
                continue;
            var position = child.position;
            list.Add(position.X);
            list.Add(position.Z);
        }
        return list;
    }

    public override void FromJson(object obj)
    {
        // The whole list is read before any point is made.
        var points = ReadPoints(obj);
        foreach (var (x, z) in points)
            AddSub().transform.position = new Vector3(x, ReadHeight, z);
    }

    /// <summary>The (x, z) pairs of an area document; fails for an odd count or a value that is not a number.</summary>
    public static List<(float X, float Z)> ReadPoints(object? obj)
    {
        var list = MakerUtil.AsList(obj, "area");
        if (list.Count % 2 != 0)
            throw new FormatException("Failed to read 'area': it has an odd count of numbers (" + list.Count + ").");
        var points = new List<(float, float)>(list.Count / 2);
        for (var i = 0; i < list.Count; i += 2)
            points.Add((MakerUtil.ToFloat(list[i]), MakerUtil.ToFloat(list[i + 1])));
        return points;
    }

    public override void DrawGizmos(MakerGizmos gizmos)
    {
        var count = transform.childCount;
        for (var i = 0; i < count; i++)
            gizmos.DrawSphere(transform.GetChild(i).position, 0.1f, color);
        // Three points make the smallest outline.
        if (count < 3)
            return;
        for (var i = 0; i < count; i++)
            gizmos.DrawLine(transform.GetChild(i).position, transform.GetChild((i + 1) % count).position, color);
    }
}
