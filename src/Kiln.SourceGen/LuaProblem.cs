/*
 * Holds one binding failure as text and positions, comparable by value and free of compiler
 * symbols, until ToLocation rebuilds a location for its diagnostic.
 */
using System;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Kiln.SourceGen;

/// <summary>A member marked for scripts that the generator cannot bind.</summary>
internal sealed class LuaProblem : IEquatable<LuaProblem>
{
    public LuaProblem(string member, string reason, string path, TextSpan span, LinePositionSpan lines)
    {
        Member = member;
        Reason = reason;
        Path = path;
        Span = span;
        Lines = lines;
    }

    public string Member { get; }

    public string Reason { get; }

    public string Path { get; }

    public TextSpan Span { get; }

    public LinePositionSpan Lines { get; }

    public Location ToLocation() => Location.Create(Path, Span, Lines);

    /// <summary>
    /// Lines takes no part: problems that agree in the other four values are equal.
    /// </summary>
    public bool Equals(LuaProblem? other) =>
        other != null && Member == other.Member && Reason == other.Reason && Path == other.Path && Span == other.Span;

    public override bool Equals(object? obj) => Equals(obj as LuaProblem);

    /// <summary>
    /// Uses only values that Equals compares, so equal problems hash alike. Member must not be
    /// null.
    /// </summary>
    public override int GetHashCode() => Member.GetHashCode() ^ Span.GetHashCode();
}
