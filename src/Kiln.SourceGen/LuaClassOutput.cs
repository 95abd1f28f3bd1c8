/*
 * Carries the generated text, converters and problems of one type from the step that makes them to
 * the steps that use them. All properties are set once in the constructor, so an instance can
 * serve as a cache key.
 */
using System;
using System.Collections.Generic;
using System.Linq;

namespace Kiln.SourceGen;

/// <summary>What one registered type contributes to the generated source; compared by value for caching.</summary>
internal sealed class LuaClassOutput : IEquatable<LuaClassOutput>
{
    public LuaClassOutput(string wrapperName, string scriptName, string source, IReadOnlyList<(string Key, string Source)> callbacks,
        IReadOnlyList<(string Key, string Source)> collections, IReadOnlyList<LuaProblem> problems)
    {
        Collections = collections;
        WrapperName = wrapperName;
        ScriptName = scriptName;
        Source = source;
        Callbacks = callbacks;
        Problems = problems;
    }

    public string WrapperName { get; }

    public string ScriptName { get; }

    public string Source { get; }

    public IReadOnlyList<(string Key, string Source)> Callbacks { get; }

    /// <summary>The converters of the collection types this class's wrappers and callbacks use.</summary>
    public IReadOnlyList<(string Key, string Source)> Collections { get; }

    public IReadOnlyList<LuaProblem> Problems { get; }

    /// <summary>
    /// Lists are matched item by item and in order, since comparing the references would make two
    /// equal runs differ. Problems rely on the equality of LuaProblem.
    /// </summary>
    public bool Equals(LuaClassOutput? other) =>
        other != null && WrapperName == other.WrapperName && Source == other.Source
        && Callbacks.SequenceEqual(other.Callbacks) && Collections.SequenceEqual(other.Collections) && Problems.SequenceEqual(other.Problems);

    public override bool Equals(object? obj) => Equals(obj as LuaClassOutput);

    /// <summary>
    /// Equal instances have equal Source, so their hashes agree.
    /// </summary>
    public override int GetHashCode() => Source.GetHashCode();
}
