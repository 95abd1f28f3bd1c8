using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua.Fixtures;

/// <summary>Callbacks the tests of error reporting call from C#.</summary>
[LuaClass("Test.Hooks")]
public static class Hooks
{
    public static Action? OnEvent { get; set; }

    public static Func<string>? Describe { get; set; }

    public static void Throw(string message) => throw new InvalidOperationException(message);

    /// <summary>How many times <see cref="Fire"/> got past its callback.</summary>
    public static int Fired { get; set; }

    /// <summary>Runs <see cref="OnEvent"/> at once, as a framework call made by a script does.</summary>
    public static void Fire()
    {
        OnEvent?.Invoke();
        Fired++;
    }

    public static string? Ask() => Describe?.Invoke();
}
