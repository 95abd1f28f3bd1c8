using Kiln.Engine.Lua;

namespace GameMaker;

/// <summary>A point of an area's outline: a smaller marker.</summary>
[LuaClass(MarkedOnly = true)]
public class MapLinePointMaker : MapPointMaker
{
    protected override void SetUp() => size = 0.2f;
}
