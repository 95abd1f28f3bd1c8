using Kiln.Engine.Lua;

namespace Kiln.Tween;

/// <summary>How running time maps onto an item's factor.</summary>
[LuaClass]
public enum TweenStyle
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
    Alway = 3,
}
