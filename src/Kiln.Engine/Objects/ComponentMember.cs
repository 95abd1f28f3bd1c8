using System.Reflection;

namespace Kiln.Engine.Objects;

/// <summary>
/// One value of a component that documents and clones carry: a field, or a public property set through its setter
/// so that the component marks itself dirty and runs its own checks.
/// </summary>
public sealed class ComponentMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    internal ComponentMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        ValueType = field.FieldType;
    }

    internal ComponentMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        ValueType = property.PropertyType;
    }

    public string Name { get; }

    public Type ValueType { get; }

    public bool IsProperty => property is not null;

    public object? GetValue(Component component) => field is not null ? field.GetValue(component) : property!.GetValue(component);

    public void SetValue(Component component, object? value)
    {
        if (field is not null)
        {
            field.SetValue(component, value);
        }
        else
        {
            property!.SetValue(component, value);
        }
    }

    public override string ToString() => Name;
}
