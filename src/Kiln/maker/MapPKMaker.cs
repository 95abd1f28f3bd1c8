using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;

namespace GameMaker;

/// <summary>The map's PK areas, drawn in yellow.</summary>
[LuaClass(MarkedOnly = true)]
public sealed class MapPKMaker : MapZoneMaker
{
    protected override Color ZoneColor => Color.yellow;
}
