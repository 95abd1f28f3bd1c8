namespace Kiln.Engine.Lua;

// The runtime's own types scripts reach. Strings cross as Lua strings, so only the static helpers are visible;
// the list and the map are objects scripts create and pass where a List<int> or Dictionary<int, string> is taken
// (a table is copied instead). Hidden: spans, chars, comparers, enumerators, out parameters and generic forms.

[LuaExtern(typeof(string), "System.String", StaticOnly = true, Hidden = [
    "Create", "GetHashCode",
    "Concat(IEnumerable<T>)", "Concat(ReadOnlySpan<char>, ReadOnlySpan<char>)",
    "Concat(ReadOnlySpan<char>, ReadOnlySpan<char>, ReadOnlySpan<char>)",
    "Concat(ReadOnlySpan<char>, ReadOnlySpan<char>, ReadOnlySpan<char>, ReadOnlySpan<char>)",
    "Concat(ReadOnlySpan<object>)", "Concat(ReadOnlySpan<string>)",
    "Format(IFormatProvider, CompositeFormat, ReadOnlySpan<object>)", "Format(IFormatProvider, CompositeFormat, TArg0)",
    "Format(IFormatProvider, CompositeFormat, TArg0, TArg1)", "Format(IFormatProvider, CompositeFormat, TArg0, TArg1, TArg2)",
    "Format(IFormatProvider, string, ReadOnlySpan<object>)", "Format(string, ReadOnlySpan<object>)",
    "Join(char, IEnumerable<T>)", "Join(char, ReadOnlySpan<object>)", "Join(char, ReadOnlySpan<string>)",
    "Join(char, object[])", "Join(char, string[])", "Join(char, string[], int, int)",
    "Join(string, IEnumerable<T>)", "Join(string, ReadOnlySpan<object>)", "Join(string, ReadOnlySpan<string>)"])]
internal static partial class StringProxy;

[LuaExtern(typeof(List<int>), "System.IntList", Creatable = true, Hidden = [
    "AsReadOnly", "ConvertAll", "GetEnumerator",
    "BinarySearch(int, IComparer<int>)", "BinarySearch(int, int, int, IComparer<int>)",
    "Sort(IComparer<int>)", "Sort(int, int, IComparer<int>)"])]
internal static partial class IntListProxy;

[LuaExtern(typeof(Dictionary<int, string>), "System.IntStringMap", Creatable = true, Hidden = [
    "Comparer", "Keys", "Values", "GetEnumerator", "GetObjectData", "GetAlternateLookup", "TryGetAlternateLookup", "TryGetValue",
    "Remove(int, out string)", "Dictionary(IDictionary<int, string>, IEqualityComparer<int>)",
    "Dictionary(IEnumerable<KeyValuePair<int, string>>)", "Dictionary(IEnumerable<KeyValuePair<int, string>>, IEqualityComparer<int>)",
    "Dictionary(IEqualityComparer<int>)", "Dictionary(int, IEqualityComparer<int>)"])]
internal static partial class IntStringMapProxy;
