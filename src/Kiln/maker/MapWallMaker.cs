using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;

namespace GameMaker;

/// <summary>The map's walls, drawn in green.</summary>
[LuaClass(MarkedOnly = true)]
public sealed class MapWallMaker : MapZoneMaker
{
    protected override Color ZoneColor => Color.green;
}
