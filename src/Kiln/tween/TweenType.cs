using Kiln.Engine.Lua;

namespace Kiln.Tween;

/// <summary>How an item computes its value: by the time factor, or by its curve at the time factor.</summary>
[LuaClass]
public enum TweenType
{
    Lerp = 0,
    Curve = 1,
}
