using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;

namespace GameMaker;

/// <summary>A kind of zone (walls, blocks, safe or PK areas): its "Sub" children are areas of the zone's colour.</summary>
[LuaClass(MarkedOnly = true)]
public abstract class MapZoneMaker : MapBaseMaker
{
    protected abstract Color ZoneColor { get; }

    [LuaMember]
    public MapAreaMaker AddSub()
    {
        var area = CreateSub().AddComponent<MapAreaMaker>();
        area.color = ZoneColor;
        return area;
    }

    public override void FromJson(object obj)
    {
        var areas = MakerUtil.AsList(obj, "zone").Select(MapAreaMaker.ReadPoints).ToList();
        foreach (var points in areas)
        {
            var area = AddSub();
            foreach (var (x, z) in points)
                area.AddSub().transform.position = new System.Numerics.Vector3(x, MapAreaMaker.ReadHeight, z);
        }
    }
}
