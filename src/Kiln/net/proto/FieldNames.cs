namespace Kiln.Lua;

/// <summary>
/// Every field name declared in any schema, numbered once. A VM keeps the names as Lua strings in one table
/// (<see cref="FieldNameTable"/>) so that a field's key is pushed by its number without hashing it again.
/// Main thread only.
/// </summary>
internal static class FieldNames
{
    private static readonly Dictionary<string, int> Numbers = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [];

    public static int Count => Names.Count;

    /// <summary>The number of a name, 1 and up, given the next one when it is new.</summary>
    public static int NumberOf(string name)
    {
        if (!Numbers.TryGetValue(name, out var number))
        {
            Names.Add(name);
            number = Names.Count;
            Numbers.Add(name, number);
        }

        return number;
    }

    public static string NameOf(int number) => Names[number - 1];
}
