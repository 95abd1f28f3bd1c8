using Kiln.Engine.Objects;

namespace Kiln.Engine.Assets.Documents;

/// <summary>A member of a document component with its value as read from the document; <paramref name="Order"/> is the member's place in the order values are set.</summary>
public sealed record DocumentField(ComponentMember Member, int Order, object? Value);
