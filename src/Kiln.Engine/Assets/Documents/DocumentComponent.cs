namespace Kiln.Engine.Assets.Documents;

/// <summary>A component of a document object: a registered type and the values of its serialised fields.</summary>
public sealed class DocumentComponent
{
    public int? id { get; init; }

    /// <summary>The name the type is registered under.</summary>
    public string typeName { get; init; } = string.Empty;

    public Type type { get; init; } = typeof(object);

    public bool enabled { get; init; } = true;

    /// <summary>Field values, already converted: plain values, or <see cref="DocumentReference"/> marks to resolve when built.</summary>
    public IReadOnlyList<DocumentField> fields { get; init; } = [];
}
