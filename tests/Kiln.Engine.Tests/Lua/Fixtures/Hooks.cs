using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua.Fixtures;

/// <summary>Callbacks the tests of error reporting call from C#.</summary>
[LuaClass("Test.Hooks")]
public static class Hooks
{
    public static Action? OnEvent { get; set; }

    public static Func<string>? Describe { get; set; }

    public static void Throw(string message) => throw new InvalidOperationException(message);
}
