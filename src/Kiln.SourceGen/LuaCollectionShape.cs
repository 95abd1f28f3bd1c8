using Microsoft.CodeAnalysis;

namespace Kiln.SourceGen;

/// <summary>How a collection type is built from a table and walked into one.</summary>
internal sealed class LuaCollectionShape
{
    public static readonly LuaCollectionShape Array = new(false, BuildKind.Array, WalkKind.Length);

    private LuaCollectionShape(bool isMap, BuildKind build, WalkKind walk, bool counted = true)
    {
        IsMap = isMap;
        Build = build;
        Walk = walk;
        Counted = counted;
    }

    public enum BuildKind
    {
        Array,
        List,

        /// <summary>An array handed to the collection's constructor (queues, sets).</summary>
        Wrap,
        Dictionary,
    }

    public enum WalkKind
    {
        /// <summary>A for loop over <c>Length</c> and the indexer.</summary>
        Length,

        /// <summary>A for loop over <c>Count</c> and the indexer.</summary>
        Count,

        /// <summary>A foreach loop.</summary>
        Each,
    }

    public bool IsMap { get; }

    public BuildKind Build { get; }

    public WalkKind Walk { get; }

    /// <summary>Whether the collection knows its size before it is walked.</summary>
    public bool Counted { get; }

    /// <summary>The expression giving the size of <c>value</c> (0 when unknown).</summary>
    public string Size => Walk == WalkKind.Length ? "value.Length" : Counted ? "value.Count" : "0";

    /// <summary>The shape of a generic collection type scripts pass as a table, or null for other types.</summary>
    public static LuaCollectionShape? Of(INamedTypeSymbol type) => type.OriginalDefinition.ToDisplayString() switch
    {
        "System.Collections.Generic.List<T>" => new(false, BuildKind.List, WalkKind.Count),
        "System.Collections.Generic.IList<T>" => new(false, BuildKind.List, WalkKind.Count),
        "System.Collections.Generic.ICollection<T>" => new(false, BuildKind.List, WalkKind.Each),
        "System.Collections.Generic.IReadOnlyList<T>" => new(false, BuildKind.Array, WalkKind.Count),
        "System.Collections.Generic.IReadOnlyCollection<T>" => new(false, BuildKind.Array, WalkKind.Each),
        "System.Collections.Generic.IEnumerable<T>" => new(false, BuildKind.Array, WalkKind.Each, counted: false),
        "System.Collections.Generic.Queue<T>" => new(false, BuildKind.Wrap, WalkKind.Each),
        "System.Collections.Generic.HashSet<T>" => new(false, BuildKind.Wrap, WalkKind.Each),
        "System.Collections.Generic.Dictionary<TKey, TValue>" => new(true, BuildKind.Dictionary, WalkKind.Each),
        "System.Collections.Generic.IDictionary<TKey, TValue>" => new(true, BuildKind.Dictionary, WalkKind.Each),
        "System.Collections.Generic.IReadOnlyDictionary<TKey, TValue>" => new(true, BuildKind.Dictionary, WalkKind.Each),
        _ => null,
    };
}
