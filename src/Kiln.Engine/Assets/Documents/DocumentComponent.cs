namespace Kiln.Engine.Assets.Documents;

/// <summary>A component of a document object: a registered type and the values of its serialised fields.</summary>
public sealed class DocumentComponent
{
    public int? Id { get; init; }

    /// <summary>The name the type is registered under.</summary>
    public string TypeName { get; init; } = string.Empty;

    public Type Type { get; init; } = typeof(object);

    public bool Enabled { get; init; } = true;

    /// <summary>Field values, already converted: plain values, or <see cref="DocumentReference"/> marks to resolve when built.</summary>
    public IReadOnlyList<DocumentField> Fields { get; init; } = [];
}
