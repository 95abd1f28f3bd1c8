/*
 * Converts JSON into values of a member's type. Read picks a reader from the type, and
 * ReadCollection and ReadRecord call Read again for their items and members. A reference cannot be
 * resolved yet, so it comes back as a DocumentReference mark, and a collection that holds marks as
 * a DocumentList; DocumentBuilder replaces both once the objects exist. The checks here throw the
 * exception made by Fail, whose path grows on the way down, as in "offsets[2].left".
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Assets.Documents;

/// <summary>
/// Reads a field value of a document into the field's type: numbers, booleans, strings, enumerations (by name or
/// number), vectors, quaternions and colours as arrays of numbers, rectangles as [x, y, width, height], and
/// references as {"ref": id} or {"asset": "bundle/name"}. Arrays and lists of all of these.
/// </summary>
internal static class DocumentValues
{
    /// <summary>
    /// The order of the type tests carries meaning: special cases stand before the broader test
    /// that would also match them. Null is accepted for reference types only, and since
    /// Nullable&lt;T&gt; is a value type, it refuses null too.
    /// </summary>
    public static object? Read(JsonElement value, Type type, string where)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw Fail(where, "null is no value of " + type.Name) : null;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ReadCollection(value, type, type.GetElementType()!, where);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ReadCollection(value, type, type.GetGenericArguments()[0], where);
        }
        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Fail(where, "a string is expected");
        }
        // Must stand before the IsPrimitive test, which is also true for bool and would send it to
        // ReadNumber.
        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Fail(where, "true or false is expected");
        }
        if (type.IsEnum)
        {
            return ReadEnum(value, type, where);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(value, type, where);
        }
        if (type == typeof(LayerMask))
        {
            // ReadNumber returns a boxed int, which has to be unboxed as exactly int before the
            // conversion to LayerMask can apply.
            return (LayerMask)(int)ReadNumber(value, typeof(int), where);
        }
        // Tested before IsValueType because a record may be a struct, and ReadStruct refuses every
        // type outside its own short list.
        if (ComponentFieldPlan.RecordMembers(type) is { } members)
        {
            return ReadRecord(value, type, members, where);
        }
        if (type.IsValueType)
        {
            return ReadStruct(value, type, where);
        }
        return ReadReference(value, type, where);
    }

    /// <summary>A new record: for a struct its own default (a static "default…" property of its type), else a new instance.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = TrimRoots.Justification)]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimRoots.Justification)]
    private static object RecordDefault(Type type)
    {
        if (!type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }
        // The prefix is matched by case, so a static property named "defaultValue" that returns
        // the struct's own type would be taken. Without one, the struct starts as Activator
        // creates it.
        var named = type.GetProperties(BindingFlags.Public | BindingFlags.Static)
            .FirstOrDefault(p => p.PropertyType == type && p.Name.StartsWith("default", StringComparison.Ordinal));
        return named?.GetValue(null) ?? Activator.CreateInstance(type)!;
    }

    /// <summary>A small record as an object of its members: {"left": 4, "top": 2}; members left out keep their defaults.</summary>
    private static object ReadRecord(JsonElement value, Type type, MemberInfo[] members, string where)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Fail(where, "an object of " + type.Name + " values is expected");
        }
        // Kept as object on purpose: a struct then stays in one box, and each SetValue below
        // changes that box. With a typed local, SetValue would box a copy and the values would be
        // lost.
        var record = RecordDefault(type);
        foreach (var property in value.EnumerateObject())
        {
            // Names must match exactly, and an unknown one fails instead of being skipped, so a
            // misspelt member is noticed. If a name occurs twice, the later value wins.
            var member = members.FirstOrDefault(m => m.Name == property.Name)
                ?? throw Fail(where + "." + property.Name, type.Name + " has no value of that name");
            if (member is FieldInfo field)
            {
                field.SetValue(record, Read(property.Value, field.FieldType, where + "." + property.Name));
            }
            else
            {
                var settable = (PropertyInfo)member;
                settable.SetValue(record, Read(property.Value, settable.PropertyType, where + "." + property.Name));
            }
        }
        return record;
    }

    public static Vector2 ReadVector2(JsonElement value, string where)
    {
        var n = Numbers(value, where, 2, 2);
        return new Vector2(n[0], n[1]);
    }

    public static Vector3 ReadVector3(JsonElement value, string where)
    {
        var n = Numbers(value, where, 3, 3);
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions
    /// inside conditionals and after ??.
    /// </summary>
    internal static InvalidDataException Fail(string where, string reason) => new($"Failed to read '{where}': {reason}.");

    /// <summary>
    /// Each supported struct has a fixed array shape, with the numbers in the order the constructor
    /// takes them. A new struct type needs a case here and a matching one in
    /// DocumentWriter.WriteValue.
    /// </summary>
    private static object ReadStruct(JsonElement value, Type type, string where)
    {
        if (type == typeof(Vector2))
        {
            return ReadVector2(value, where);
        }
        if (type == typeof(Vector3))
        {
            return ReadVector3(value, where);
        }
        if (type == typeof(Vector4))
        {
            var n = Numbers(value, where, 4, 4);
            return new Vector4(n[0], n[1], n[2], n[3]);
        }
        if (type == typeof(Quaternion))
        {
            // The count decides the meaning: three numbers are Euler angles, four are the raw x,
            // y, z and w. So [0, 90, 0] goes through Rotations.Euler, while [0, 0, 0, 1] is the
            // identity as it stands.
            var n = Numbers(value, where, 3, 4);
            return n.Length == 3 ? Rotations.Euler(n[0], n[1], n[2]) : new Quaternion(n[0], n[1], n[2], n[3]);
        }
        if (type == typeof(Color))
        {
            // Alpha may be left out and is then 1, so [1, 0, 0] is opaque red.
            var n = Numbers(value, where, 3, 4);
            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        if (type == typeof(Color32))
        {
            // Unlike Color, all four channels are required, and they run from 0 to 255.
            var n = Numbers(value, where, 4, 4);
            return new Color32(ToByte(n[0], where), ToByte(n[1], where), ToByte(n[2], where), ToByte(n[3], where));
        }
        if (type == typeof(Rect))
        {
            var n = Numbers(value, where, 4, 4);
            return new Rect(n[0], n[1], n[2], n[3]);
        }
        throw Fail(where, "fields of type " + type.Name + " cannot be written in a document");
    }

    /// <summary>
    /// Produces only a mark; whether the id exists or the asset fits the type is settled when the
    /// document is built. "ref" is looked at first and wins if both are given. It needs a field
    /// type that is an EngineObject or an engine interface, and a number that fits an int, so 2.5
    /// is refused.
    /// </summary>
    private static DocumentReference? ReadReference(JsonElement value, Type type, string where)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Fail(where, "a reference {\"ref\": id} or {\"asset\": \"bundle/name\"} is expected");
        }
        if (value.TryGetProperty("ref", out var local))
        {
            if (!(typeof(EngineObject).IsAssignableFrom(type) || ComponentFieldPlan.IsEngineInterface(type)) || !local.TryGetInt32(out var id))
            {
                throw Fail(where, "a local reference needs a scene-object field and an integer id");
            }
            return DocumentReference.Local(id);
        }
        if (value.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(asset.GetString()))
        {
            return DocumentReference.Asset(asset.GetString()!);
        }
        throw Fail(where, "a reference needs \"ref\" or a non-empty \"asset\"");
    }

    /// <summary>
    /// One mark is enough to defer the whole collection, because a typed array or list cannot hold
    /// a DocumentReference. For a field of components, [{"ref": 3}, null] becomes a DocumentList of
    /// a mark and a null, while [1, 2] for an int array is built at once, as is an empty array.
    /// </summary>
    private static object? ReadCollection(JsonElement value, Type collection, Type element, string where)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Fail(where, "an array is expected");
        }
        var items = new object?[value.GetArrayLength()];
        var i = 0;
        var hasReferences = false;
        foreach (var item in value.EnumerateArray())
        {
            items[i] = Read(item, element, where + "[" + i + "]");
            hasReferences |= items[i] is DocumentReference;
            i++;
        }
        return hasReferences ? new DocumentList(collection, element, items) : MakeCollection(collection, element, items);
    }

    /// <summary>An array or list of <paramref name="element"/> holding <paramref name="items"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = TrimRoots.Justification)]
    internal static object MakeCollection(Type collection, Type element, object?[] items)
    {
        // The array type itself is handed over, so the result has exactly the field's type.
        // SetValue unboxes each item, so the items must already be of the element type.
        if (collection.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(collection, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                array.SetValue(items[i], i);
            }
            return array;
        }
        // The length picks the capacity constructor of List<T>; the list is still empty and is
        // filled by Add.
        var list = (IList)Activator.CreateInstance(collection, items.Length)!;
        foreach (var item in items)
        {
            list.Add(item);
        }
        return list;
    }

    private static object ReadEnum(JsonElement value, Type type, string where)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            // Names are matched by case. TryParse also accepts digits in a string, so IsDefined is
            // needed to refuse text such as "99" when no member has that value.
            return Enum.TryParse(type, value.GetString(), false, out var named) && Enum.IsDefined(type, named!)
                ? named!
                : throw Fail(where, "'" + value.GetString() + "' is no " + type.Name);
        }
        // Reading as the underlying type applies its range, so 300 fails for an enumeration based
        // on byte. Numbers are not checked with IsDefined, which lets combined flags through.
        var number = ReadNumber(value, Enum.GetUnderlyingType(type), where);
        return Enum.ToObject(type, number);
    }

    /// <summary>
    /// Returns the number boxed as exactly the requested type, which reflection and unboxing rely
    /// on. Integers are read as Int64 and then narrowed with a range check: 300 for a byte
    /// overflows and 2.5 for an int is a format error, and both end as Fail with the raw text.
    /// InvalidCastException covers primitives that ChangeType cannot produce, such as nint.
    /// </summary>
    private static object ReadNumber(JsonElement value, Type type, string where)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Fail(where, "a number is expected");
        }
        try
        {
            if (type == typeof(float))
            {
                return value.GetSingle();
            }
            if (type == typeof(double))
            {
                return value.GetDouble();
            }
            if (type == typeof(decimal))
            {
                return value.GetDecimal();
            }
            if (type == typeof(char))
            {
                return (char)value.GetUInt16();
            }
            return Convert.ChangeType(value.GetInt64(), type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            throw Fail(where, value.GetRawText() + " is no " + type.Name);
        }
    }

    /// <summary>
    /// Both bounds are inclusive. The result is as long as the input, which is how the callers that
    /// allow 3 to 4 numbers tell the two forms apart.
    /// </summary>
    private static float[] Numbers(JsonElement value, string where, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
        {
            throw Fail(where, min == max ? $"an array of {min} numbers is expected" : $"an array of {min} to {max} numbers is expected");
        }
        var result = new float[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw Fail(where, "an array of numbers is expected");
            }
            result[i++] = item.GetSingle();
        }
        return result;
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 254.9 gives 254; 256 and -1 fail.
    /// </summary>
    private static byte ToByte(float value, string where) =>
        value is >= 0 and <= 255 ? (byte)value : throw Fail(where, value + " is not 0 to 255");
}
