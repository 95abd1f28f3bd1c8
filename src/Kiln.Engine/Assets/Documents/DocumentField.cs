using System.Reflection;

namespace Kiln.Engine.Assets.Documents;

/// <summary>A field of a document component with its value as read from the document.</summary>
public sealed record DocumentField(FieldInfo Field, object? Value);
