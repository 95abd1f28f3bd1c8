using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kiln.Engine.Objects;

/// <summary>
/// The serialisable fields of one component type, found once: public instance fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, not <see cref="NonSerializedAttribute"/>, of supported kinds (primitives,
/// strings, enums, math values, references to engine objects, and arrays or lists of these).
/// </summary>
internal sealed class ComponentFieldPlan
{
    private static readonly ConcurrentDictionary<Type, ComponentFieldPlan> Plans = new();
    private static readonly HashSet<Type> EngineBases =
    [
        typeof(EngineObject), typeof(Component), typeof(Behaviour), typeof(ScriptBehaviour), typeof(Transform), typeof(RectTransform),
    ];

    private readonly FieldCopy[] fields;

    private ComponentFieldPlan(FieldCopy[] fields)
    {
        this.fields = fields;
    }

    public int FieldCount => fields.Length;

    public static ComponentFieldPlan For(Type type) => Plans.GetOrAdd(type, Build);

    /// <summary>Copies the fields from <paramref name="source"/> to <paramref name="target"/>, remapping references found in <paramref name="map"/>.</summary>
    public void Copy(Component source, Component target, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        foreach (var copy in fields)
        {
            var value = copy.Field.GetValue(source);
            copy.Field.SetValue(target, copy.Kind switch
            {
                FieldKind.Value => value,
                FieldKind.Reference => Remap(value as EngineObject, map),
                FieldKind.ValueArray => (value as Array)?.Clone(),
                FieldKind.ReferenceArray => CloneReferenceArray(value as Array, map),
                FieldKind.ValueList or FieldKind.ReferenceList => CloneList(value as IList, copy.Field.FieldType, copy.Kind == FieldKind.ReferenceList, map),
                _ => value,
            });
        }
    }

    internal static bool IsValueKind(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(LayerMask)
        || (type.IsValueType && type.Namespace is "System.Numerics" or "Kiln.Engine.Mathematics");

    /// <summary>The fields of <paramref name="type"/> that serialisation may write, base classes first, whatever their kind.</summary>
    internal static IEnumerable<FieldInfo> SerializedFields(Type type)
    {
        var chain = new List<Type>();
        for (var current = type; current is not null && !EngineBases.Contains(current); current = current.BaseType)
        {
            chain.Add(current);
        }
        chain.Reverse();
        foreach (var declaring in chain)
        {
            foreach (var field in declaring.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), false)
                    || (!field.IsPublic && field.GetCustomAttribute<SerializeFieldAttribute>() is null))
                {
                    continue;
                }
                yield return field;
            }
        }
    }

    private static ComponentFieldPlan Build(Type type)
    {
        var list = new List<FieldCopy>();
        foreach (var field in SerializedFields(type))
        {
            var kind = Classify(field.FieldType);
            if (kind is not null)
            {
                list.Add(new FieldCopy(field, kind.Value));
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
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return FieldKind.Reference;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            return IsValueKind(element) ? FieldKind.ValueArray
                : typeof(EngineObject).IsAssignableFrom(element) ? FieldKind.ReferenceArray
                : null;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return IsValueKind(element) ? FieldKind.ValueList
                : typeof(EngineObject).IsAssignableFrom(element) ? FieldKind.ReferenceList
                : null;
        }
        return null;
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
        ValueArray,
        ReferenceArray,
        ValueList,
        ReferenceList,
    }

    private readonly record struct FieldCopy(FieldInfo Field, FieldKind Kind);
}
