namespace Kiln.Engine.Objects;

/// <summary>Marks a non-public field of a component as part of its serialised state (cloned and stored in documents).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
