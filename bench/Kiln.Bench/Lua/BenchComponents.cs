using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.Bench.Lua;

/// <summary>A generated call handing out a component held in a static field: the baseline of lookups by name.</summary>
[LuaClass("Bench.Components")]
public static class BenchComponents
{
    public static Component? held;

    public static Component? Held(GameObject go) => go.IsDestroyed ? null : held;
}
