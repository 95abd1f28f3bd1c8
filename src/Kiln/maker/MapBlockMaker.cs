using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;

namespace GameMaker;

/// <summary>The map's blocked areas, drawn in red.</summary>
[LuaClass(MarkedOnly = true)]
public sealed class MapBlockMaker : MapZoneMaker
{
    protected override Color ZoneColor => Color.red;
}
