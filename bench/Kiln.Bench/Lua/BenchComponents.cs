using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.Bench.Lua;

/// <summary>Generated calls handing out a component held in a static field: the baselines of lookups by name.</summary>
[LuaClass("Bench.Components", Creatable = true)]
public sealed class BenchComponents
{
    public static Component? HeldComponent;

    public static Component? Held(GameObject go) => go.IsDestroyed ? null : HeldComponent;

    /// <summary>The same through a method call on an object, as <c>go:GetComponent(name)</c> is called.</summary>
    public Component? Get(string name) => name.Length == 0 ? null : HeldComponent;
}
