namespace Kiln.Engine.Lua;

/// <summary>
/// A script passed a value a member cannot take; the wrapper adds the member's name. A mismatch names the
/// argument, where inside a collection argument the value sits, what it is and what was expected.
/// </summary>
public sealed class LuaArgumentException : Exception
{
    private readonly int argument;
    private readonly string path = "";
    private readonly string? actual;
    private readonly string? expected;

    public LuaArgumentException(string reason) : base(reason)
    {
    }

    private LuaArgumentException(int argument, string path, string actual, string expected)
        : base(Describe(argument, path, actual, expected))
    {
        this.argument = argument;
        this.path = path;
        this.actual = actual;
        this.expected = expected;
    }

    /// <summary>The value at stack slot <paramref name="argument"/> (or inside it, at <paramref name="path"/>) is not the type expected.</summary>
    public static LuaArgumentException Mismatch(int argument, string path, string actual, string expected) =>
        new(argument, path, actual, expected);

    /// <summary>The same mismatch seen from the collection at <paramref name="argument"/>, whose element <paramref name="key"/> held the value.</summary>
    public LuaArgumentException Within(int argument, object key) =>
        actual == null ? this : new(argument, Key(key) + path, actual, expected!);

    /// <summary>A key as it appears in a path: <c>[3]</c> or <c>["name"]</c>.</summary>
    public static string Key(object key) => key is string text ? $"[\"{text}\"]" : $"[{key}]";

    private static string Describe(int argument, string path, string actual, string expected)
    {
        string where = path.Length == 0 ? "" : path[0] == '[' ? " element " + path : path;
        return $"argument #{argument}{where} is {actual} where {expected} is expected";
    }
}
