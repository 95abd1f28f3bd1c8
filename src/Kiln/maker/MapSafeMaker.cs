using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;

namespace GameMaker;

/// <summary>The map's safe areas, drawn in white.</summary>
[LuaClass(MarkedOnly = true)]
public sealed class MapSafeMaker : MapZoneMaker
{
    protected override Color ZoneColor => Color.white;
}
