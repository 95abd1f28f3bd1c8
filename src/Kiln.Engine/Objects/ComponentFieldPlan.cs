using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kiln.Engine.Objects;

/// <summary>
/// The document members of one component type, found once: public instance fields and fields marked
/// <see cref="SerializeFieldAttribute"/> (not <see cref="NonSerializedAttribute"/>), then public properties with a
/// public getter and setter, class by class from the farthest base, unless marked <see cref="NotInDocumentAttribute"/>.
/// Only supported kinds count: primitives, strings, enums, math values, small records of those (a struct or sealed
/// class of plain values, such as a colour block or an offset), references to engine objects, and arrays or lists.
/// Clones and documents set members in this order, so a property that resets another comes first.
/// </summary>
internal sealed class ComponentFieldPlan
{
    private static readonly ConcurrentDictionary<Type, ComponentFieldPlan> Plans = new();
    private static readonly ConcurrentDictionary<Type, MemberInfo[]?> Records = new();
    private static readonly HashSet<Type> EngineBases =
    [
        typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(ScriptBehaviour), typeof(Transform), typeof(RectTransform),
    ];

    private readonly MemberCopy[] members;
    private readonly Dictionary<string, int> byName;

    private ComponentFieldPlan(MemberCopy[] members)
    {
        this.members = members;
        byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < members.Length; i++)
        {
            byName[members[i].Member.Name] = i;
        }
    }

    public int FieldCount => members.Length;

    public IEnumerable<ComponentMember> Members => members.Select(m => m.Member);

    public static ComponentFieldPlan For(Type type) => Plans.GetOrAdd(type, Build);

    /// <summary>The member named <paramref name="name"/> and its place in the order members are set.</summary>
    public bool TryGetMember(string name, out ComponentMember member, out int order)
    {
        if (byName.TryGetValue(name, out order))
        {
            member = members[order].Member;
            return true;
        }
        member = null!;
        return false;
    }

    /// <summary>Copies the members from <paramref name="source"/> to <paramref name="target"/>, remapping references found in <paramref name="map"/>.</summary>
    public void Copy(Component source, Component target, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        foreach (var copy in members)
        {
            var value = copy.Member.GetValue(source);
            copy.Member.SetValue(target, copy.Kind switch
            {
                FieldKind.Reference => Remap(value as EngineObject, map),
                FieldKind.Record => CopyRecord(value),
                FieldKind.ValueArray => (value as Array)?.Clone(),
                FieldKind.ReferenceArray => CloneReferenceArray(value as Array, map),
                FieldKind.ValueList or FieldKind.ReferenceList => CloneList(value as IList, copy.Member.ValueType, copy.Kind == FieldKind.ReferenceList, map),
                _ => value,
            });
        }
    }

    /// <summary>An interface of the engine that scene objects implement (a canvas's camera): held as a reference.</summary>
    internal static bool IsEngineInterface(Type type) =>
        type.IsInterface && type.Namespace?.StartsWith("Kiln.Engine", StringComparison.Ordinal) == true;

    internal static bool IsValueKind(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(LayerMask)
        || (type.IsValueType && type.Namespace is "System.Numerics" or "Kiln.Engine.Mathematics");

    /// <summary>
    /// The members of a small record type (a struct or sealed class of the engine with a parameterless constructor
    /// whose public fields and settable properties are all plain values), or none when the type is no such record.
    /// </summary>
    internal static MemberInfo[]? RecordMembers(Type type) => Records.GetOrAdd(type, FindRecordMembers);

    /// <summary>An element copied with its collection: a plain value, or a small record that is a struct.</summary>
    private static bool IsPlainElement(Type type) => IsValueKind(type) || (type.IsValueType && RecordMembers(type) is not null);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimRoots.Justification)]
    private static MemberInfo[]? FindRecordMembers(Type type)
    {
        if (IsValueKind(type) || typeof(EngineObject).IsAssignableFrom(type) || type.Namespace?.StartsWith("Kiln.Engine", StringComparison.Ordinal) != true
            || type.IsGenericType || type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type)
            || (!type.IsValueType && (!type.IsSealed || type.GetConstructor(Type.EmptyTypes) is null)))
        {
            return null;
        }
        var list = new List<MemberInfo>();
        foreach (var field in InDeclarationOrder(type.GetFields(BindingFlags.Instance | BindingFlags.Public)))
        {
            if (field.IsInitOnly || !IsValueKind(field.FieldType))
            {
                return null;
            }
            list.Add(field);
        }
        foreach (var property in InDeclarationOrder(type.GetProperties(BindingFlags.Instance | BindingFlags.Public)))
        {
            if (IsSettable(property))
            {
                if (!IsValueKind(property.PropertyType))
                {
                    return null;
                }
                list.Add(property);
            }
        }
        return list.Count > 0 ? [.. list] : null;
    }

    /// <summary>
    /// Members in the order their type declares them: by metadata token where the runtime has tokens; a native build
    /// has none and lists members in metadata order already.
    /// </summary>
    private static IEnumerable<T> InDeclarationOrder<T>(T[] members)
        where T : MemberInfo => members.Length > 0 && members[0].HasMetadataToken() ? members.OrderBy(m => m.MetadataToken) : members;

    private static bool IsSettable(PropertyInfo property) =>
        property.GetIndexParameters().Length == 0 && property.GetMethod is { IsPublic: true, IsStatic: false }
        && property.SetMethod is { IsPublic: true } setter
        && !setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit));

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimRoots.Justification)]
    private static ComponentFieldPlan Build(Type type)
    {
        var chain = new List<Type>();
        for (var current = type; current is not null && !EngineBases.Contains(current); current = current.BaseType)
        {
            chain.Add(current);
        }
        chain.Reverse();
        var list = new List<MemberCopy>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var declaring in chain)
        {
            const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var field in InDeclarationOrder(declaring.GetFields(Declared)))
            {
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), false)
                    || field.IsDefined(typeof(NotInDocumentAttribute), true) || field.IsDefined(typeof(CompilerGeneratedAttribute), false)
                    || (!field.IsPublic && field.GetCustomAttribute<SerializeFieldAttribute>() is null))
                {
                    continue;
                }
                if (Classify(field.FieldType) is { } kind && names.Add(field.Name))
                {
                    list.Add(new MemberCopy(new ComponentMember(field), kind));
                }
            }
            foreach (var property in InDeclarationOrder(declaring.GetProperties(Declared)))
            {
                if (!IsSettable(property) || property.IsDefined(typeof(NotInDocumentAttribute), true) || property.IsDefined(typeof(ObsoleteAttribute), true))
                {
                    continue;
                }
                if (Classify(property.PropertyType) is { } kind && names.Add(property.Name))
                {
                    list.Add(new MemberCopy(new ComponentMember(property), kind));
                }
            }
        }
        return new ComponentFieldPlan([.. list]);
    }

    private static FieldKind? Classify(Type type)
    {
        if (IsValueKind(type))
        {
            return FieldKind.Value;
        }
        if (typeof(EngineObject).IsAssignableFrom(type) || IsEngineInterface(type))
        {
            return FieldKind.Reference;
        }
        if (type == typeof(Assets.AudioClip))
        {
            // An asset that is no engine object: shared by clones, named by path in documents.
            return FieldKind.Value;
        }
        if (RecordMembers(type) is not null)
        {
            return type.IsValueType ? FieldKind.Value : FieldKind.Record;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            return IsPlainElement(element) ? FieldKind.ValueArray
                : typeof(EngineObject).IsAssignableFrom(element) ? FieldKind.ReferenceArray
                : null;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return IsPlainElement(element) ? FieldKind.ValueList
                : typeof(EngineObject).IsAssignableFrom(element) ? FieldKind.ReferenceList
                : null;
        }
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = TrimRoots.Justification)]
    private static object? CopyRecord(object? value)
    {
        if (value is null)
        {
            return null;
        }
        var copy = Activator.CreateInstance(value.GetType())!;
        foreach (var member in RecordMembers(value.GetType())!)
        {
            if (member is FieldInfo field)
            {
                field.SetValue(copy, field.GetValue(value));
            }
            else
            {
                var property = (PropertyInfo)member;
                property.SetValue(copy, property.GetValue(value));
            }
        }
        return copy;
    }

    private static EngineObject? Remap(EngineObject? value, IReadOnlyDictionary<EngineObject, EngineObject> map) =>
        value is not null && map.TryGetValue(value, out var clone) ? clone : value;

    private static Array? CloneReferenceArray(Array? source, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        if (source is null)
        {
            return null;
        }
        var copy = (Array)source.Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            copy.SetValue(Remap(copy.GetValue(i) as EngineObject, map), i);
        }
        return copy;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = TrimRoots.Justification)]
    private static IList? CloneList(IList? source, Type listType, bool remap, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        if (source is null)
        {
            return null;
        }
        var copy = (IList)Activator.CreateInstance(listType, source.Count)!;
        foreach (var item in source)
        {
            copy.Add(remap ? Remap(item as EngineObject, map) : item);
        }
        return copy;
    }

    private enum FieldKind
    {
        Value,
        Reference,
        Record,
        ValueArray,
        ReferenceArray,
        ValueList,
        ReferenceList,
    }

    private readonly record struct MemberCopy(ComponentMember Member, FieldKind Kind);
}
