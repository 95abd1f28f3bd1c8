using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua.Fixtures;

/// <summary>A listener list that removes by delegate equality, as the framework's dispatchers do.</summary>
[LuaClass("Test.Listeners")]
public static class Listeners
{
    [LuaHidden]
    public static List<Action> All { get; } = new();

    public static void Add(Action listener) => All.Add(listener);

    public static void Remove(Action listener) => All.Remove(listener);

    public static int Count => All.Count;
}
