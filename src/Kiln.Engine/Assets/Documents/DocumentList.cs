namespace Kiln.Engine.Assets.Documents;

/// <summary>An array or list value of a document that holds references; its items are resolved when the document is built.</summary>
public sealed record DocumentList(Type CollectionType, Type ElementType, object?[] Items);
