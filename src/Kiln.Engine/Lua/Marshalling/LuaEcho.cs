using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Lua;

/// <summary>
/// Hands collections back as it received them, so that scripts (and their tests) see how tables become arrays,
/// lists and dictionaries and back: every element type, nesting, and objects passed by reference.
/// </summary>
[LuaClass("Kiln.Engine.Lua.LuaEcho")]
public static class LuaEcho
{
    /// <summary>The list last stored, read and written as a table.</summary>
    public static List<string> Recent { get; set; } = [];

    public static string[] Strings(string[] values) => values;

    public static double[] Numbers(double[] values) => values;

    public static bool[] Flags(bool[] values) => values;

    public static KeyCode[] Keys(KeyCode[] values) => values;

    public static Vector3[] Points(Vector3[] values) => values;

    public static EngineObject[] Objects(EngineObject[] values) => values;

    public static List<int> Integers(List<int> values) => values;

    public static IReadOnlyList<string> Names(IReadOnlyList<string> values) => values;

    public static Dictionary<string, int> Counts(Dictionary<string, int> values) => values;

    public static Dictionary<int, string> Labels(Dictionary<int, string> values) => values;

    public static int[][] Grid(int[][] rows) => rows;

    public static Dictionary<string, List<string>> Groups(Dictionary<string, List<string>> groups) => groups;

    /// <summary>Appends 1..count to a list: a list object created by the script sees the change, a table does not.</summary>
    public static void Fill(List<int> target, int count)
    {
        for (int i = 1; i <= count; i++)
            target.Add(i);
    }

    /// <summary>Which overload the arguments chose.</summary>
    public static string Kind(string value) => "string";

    public static string Kind(string[] values) => "strings";

    public static string Kind(double[] values) => "numbers";

    public static string Kind(Dictionary<string, int> values) => "map";
}
