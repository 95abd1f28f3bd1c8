/*
 * Does next to no work in its members, so the time measured goes to the crossing between Lua and
 * C#.
 */
using Kiln.Engine.Lua;

namespace Kiln.Bench.Lua;

/// <summary>The members the Lua benchmarks call.</summary>
[LuaClass("Bench.Target", Creatable = true)]
public sealed class BenchTarget
{
    public static Action? Listener { get; set; }

    public double Value { get; set; } = 1.5;

    public static double Add(double a, double b) => a + b;

    public static int Count(string[] values) => values.Length;
}
