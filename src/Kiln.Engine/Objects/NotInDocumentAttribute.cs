namespace Kiln.Engine.Objects;

/// <summary>
/// Keeps a public property or field of a component out of documents and clones: a value worked out from others, or
/// run-time state that a new copy should not take over.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class NotInDocumentAttribute : Attribute
{
}
