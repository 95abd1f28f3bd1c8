using Kiln.Engine.Lua;

namespace Kiln.Tween;

/// <summary>How a task schedules its items.</summary>
[LuaClass]
public enum TweenRunType
{
    OneByOne = 0,
    Parallel = 1,
}
