/*
 * Serialises live object trees to indented UTF-8 JSON. Write numbers the trees first and writes
 * them after, because a reference may point at an object that is written later. WriteComponent
 * compares each member with that of a blank component of the same type and passes those that
 * differ to WriteValue, which recurses through lists and records and leaves engine objects and
 * clips to WriteReference. The blanks are real engine objects shared through one table for the
 * length of a write, so DestroyBlanks has to run even when writing fails.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Assets.Documents;

/// <summary>
/// Writes object trees as a document, the inverse of <see cref="SceneDocument.Parse"/>: every object and component
/// gets an id, references into the trees are written by id, other engine objects and clips by the asset path that
/// <c>assetPath</c> gives them. Each component carries its document members (see <see cref="ComponentMember"/>) that
/// differ from those of a new component of its type, so built-in defaults need no path.
/// </summary>
internal sealed class DocumentWriter
{
    /// <summary>
    /// Asked only for values that have no id and are neither GameObject nor Component; null or an
    /// empty string means there is no path, and the write fails.
    /// </summary>
    private readonly Func<object, string?> assetPath;
    /// <summary>
    /// Keyed by identity, so a type that overrides Equals cannot make two objects share one id. It
    /// must be complete before the first WriteObject call.
    /// </summary>
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One blank component per type, created on first use by Blank. The writer owns them and the
    /// objects that hold them until DestroyBlanks.
    /// </summary>
    private readonly Dictionary<Type, Component> fresh = [];
    private readonly string documentName;

    private DocumentWriter(string documentName, Func<object, string?> assetPath)
    {
        this.documentName = documentName;
        this.assetPath = assetPath;
    }

    /// <summary>
    /// Returns the bytes only if the whole tree could be written; any failure leaves as an
    /// exception after the blanks are destroyed.
    /// </summary>
    public static byte[] Write(string name, DocumentKind kind, IReadOnlyList<GameObject> roots, Func<object, string?> assetPath)
    {
        var writer = new DocumentWriter(name, assetPath);
        foreach (var root in roots)
        {
            writer.Number(root);
        }
        using var stream = new MemoryStream();
        try
        {
            // Disposed at the end of the try block, which flushes its buffer into the stream;
            // ToArray below depends on that.
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteNumber("format", SceneDocument.FormatVersion);
            json.WriteString("kind", kind == DocumentKind.Template ? "template" : "scene");
            json.WriteStartArray("objects");
            foreach (var root in roots)
            {
                writer.WriteObject(json, root);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        finally
        {
            writer.DestroyBlanks();
        }
        return stream.ToArray();
    }

    private void Number(GameObject go)
    {
        // Count is read before the entry is added, so ids run from 1 without gaps. A root with two
        // entries in components takes 1, these take 2 and 3, and its first child takes 4.
        ids[go] = ids.Count + 1;
        foreach (var component in go.components)
        {
            ids[component] = ids.Count + 1;
        }
        var transform = go.transform;
        for (var i = 0; i < transform.childCount; i++)
        {
            Number(transform.GetChild(i).gameObject);
        }
    }

    private void WriteObject(Utf8JsonWriter json, GameObject go)
    {
        var transform = go.transform;
        json.WriteStartObject();
        json.WriteNumber("id", ids[go]);
        json.WriteString("name", go.name);
        json.WriteNumber("layer", go.layer);
        json.WriteString("tag", go.tag);
        json.WriteBoolean("active", go.activeSelf);
        WriteNumbers(json, "position", transform.localPosition.X, transform.localPosition.Y, transform.localPosition.Z);
        // An object's rotation is written as three Euler angles, unlike a Quaternion member of a
        // component, which WriteValue writes as four raw numbers.
        var euler = transform.localEulerAngles;
        WriteNumbers(json, "rotation", euler.X, euler.Y, euler.Z);
        WriteNumbers(json, "scale", transform.localScale.X, transform.localScale.Y, transform.localScale.Z);
        if (transform is RectTransform rect)
        {
            json.WriteStartObject("rect");
            WriteNumbers(json, "anchorMin", rect.anchorMin.X, rect.anchorMin.Y);
            WriteNumbers(json, "anchorMax", rect.anchorMax.X, rect.anchorMax.Y);
            WriteNumbers(json, "pivot", rect.pivot.X, rect.pivot.Y);
            WriteNumbers(json, "anchoredPosition", rect.anchoredPosition.X, rect.anchoredPosition.Y);
            WriteNumbers(json, "sizeDelta", rect.sizeDelta.X, rect.sizeDelta.Y);
            json.WriteEndObject();
        }
        json.WriteStartArray("components");
        foreach (var component in go.components)
        {
            // The transform's values are already written above as position, rotation, scale and
            // rect, so it is not listed again as a component. Destroyed components are left out.
            if (component is not Transform && !component.IsDestroyed)
            {
                WriteComponent(json, component);
            }
        }
        json.WriteEndArray();
        json.WriteStartArray("children");
        for (var i = 0; i < transform.childCount; i++)
        {
            WriteObject(json, transform.GetChild(i).gameObject);
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private void WriteComponent(Utf8JsonWriter json, Component component)
    {
        var type = component.GetType();
        // The registered name is the only trace of the type in the document, so an unregistered
        // type stops the whole write instead of being dropped.
        if (!ComponentRegistry.TryGetName(type, out var typeName))
        {
            throw Fail(component.name, $"component type {type.FullName} is not registered");
        }
        json.WriteStartObject();
        json.WriteNumber("id", ids[component]);
        json.WriteString("type", typeName);
        if (component is Behaviour behaviour)
        {
            json.WriteBoolean("enabled", behaviour.enabled);
        }
        json.WriteStartObject("fields");
        // The blank is requested for the kind of transform this component sits on, since a
        // rectangle transform can only be chosen when the holder is created.
        var blank = Blank(type, component.transform is RectTransform);
        foreach (var member in ComponentFieldPlan.For(type).Members)
        {
            var value = member.GetValue(component);
            // A member left out keeps what a new component has when the document is built. With a
            // default of 5, a value of 5 is skipped and 7 is written; null is written out when the
            // default is not null.
            if (Same(value, member.GetValue(blank)))
            {
                continue;
            }
            json.WritePropertyName(member.Name);
            WriteValue(json, value, member.ValueType, component.name + "(" + typeName + ")." + member.Name);
        }
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>
    /// Chooses by the runtime value; the declared type matters only for lists. The forms must stay
    /// those that DocumentValues.Read accepts for the same type. The where text grows with each
    /// index and member name, so a failure names the exact spot.
    /// </summary>
    private void WriteValue(Utf8JsonWriter json, object? value, Type type, string where)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                return;
            case string text:
                json.WriteStringValue(text);
                return;
            case bool flag:
                json.WriteBooleanValue(flag);
                return;
            // Needs its own case, as IsPrimitive is false for an enumeration and the integer
            // branch below would not catch it.
            case Enum:
                json.WriteStringValue(value.ToString());
                return;
            case float f:
                json.WriteNumberValue(f);
                return;
            case double d:
                json.WriteNumberValue(d);
                return;
            case decimal m:
                json.WriteNumberValue(m);
                return;
            // Written as its UTF-16 code, so 'A' becomes 65, which ReadNumber turns back into a
            // char.
            case char c:
                json.WriteNumberValue(c);
                return;
            case LayerMask mask:
                json.WriteNumberValue(mask.value);
                return;
            case Vector2 v:
                WriteNumbers(json, null, v.X, v.Y);
                return;
            case Vector3 v:
                WriteNumbers(json, null, v.X, v.Y, v.Z);
                return;
            case Vector4 v:
                WriteNumbers(json, null, v.X, v.Y, v.Z, v.W);
                return;
            // All four numbers are written, because ReadStruct would take three as Euler angles.
            case Quaternion q:
                WriteNumbers(json, null, q.X, q.Y, q.Z, q.W);
                return;
            case Color c:
                WriteNumbers(json, null, c.r, c.g, c.b, c.a);
                return;
            case Color32 c:
                WriteNumbers(json, null, c.r, c.g, c.b, c.a);
                return;
            case Rect r:
                WriteNumbers(json, null, r.x, r.y, r.width, r.height);
                return;
            case EngineObject or AudioClip:
                WriteReference(json, value, where);
                return;
            // The guard looks at the declared type because the element type for the items is taken
            // from it. A list behind another declared type, such as an interface, is not handled
            // by this case.
            case IList list when type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)):
                var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                json.WriteStartArray();
                for (var i = 0; i < list.Count; i++)
                {
                    WriteValue(json, list[i], element, where + "[" + i + "]");
                }
                json.WriteEndArray();
                return;
        }
        // bool, char, float and double are dealt with above, so the primitives left are integers,
        // written through Int64 just as ReadNumber reads them.
        if (value.GetType().IsPrimitive)
        {
            json.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // A record is written with all its members, not only the changed ones: if just "left"
        // differs from the default, "top" is written as well.
        if (ComponentFieldPlan.RecordMembers(value.GetType()) is { } members)
        {
            json.WriteStartObject();
            foreach (var member in members)
            {
                json.WritePropertyName(member.Name);
                var (memberValue, memberType) = member is FieldInfo field
                    ? (field.GetValue(value), field.FieldType)
                    : (((PropertyInfo)member).GetValue(value), ((PropertyInfo)member).PropertyType);
                WriteValue(json, memberValue, memberType, where + "." + member.Name);
            }
            json.WriteEndObject();
            return;
        }
        throw Fail(where, "values of type " + value.GetType().Name + " cannot be written in a document");
    }

    /// <summary>A new component of the type on an inactive object of its own, to compare against; destroyed after writing.</summary>
    private Component Blank(Type type, bool rect)
    {
        if (!fresh.TryGetValue(type, out var blank))
        {
            var holder = rect ? new GameObject("blank " + type.Name, typeof(RectTransform)) : new GameObject("blank " + type.Name);
            // Deactivated before AddComponent, so the component joins an object that is already
            // inactive.
            holder.SetActive(false);
            blank = holder.AddComponent(type);
            fresh[type] = blank;
        }
        return blank;
    }

    private void DestroyBlanks()
    {
        foreach (var blank in fresh.Values)
        {
            // Destroys the holder object and not just the component, so no "blank" object remains
            // after the write.
            EngineObject.DestroyImmediate(blank.gameObject);
        }
    }

    /// <summary>
    /// Decides whether a member still has its default. The blank owns separate list and record
    /// instances, so comparing those by reference would report a difference each time; lists are
    /// compared item by item and class records member by member. [1, 2] against [1, 2] is the same,
    /// against [1, 3] or [1] it is not. Null equals only null.
    /// </summary>
    private static bool Same(object? a, object? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }
        if (a is IList left && b is IList right)
        {
            if (left.Count != right.Count)
            {
                return false;
            }
            for (var i = 0; i < left.Count; i++)
            {
                if (!Same(left[i], right[i]))
                {
                    return false;
                }
            }
            return true;
        }
        if (!a.GetType().IsValueType && ComponentFieldPlan.RecordMembers(a.GetType()) is { } members)
        {
            // Members are compared with Equals and not with Same, so a list inside a record counts
            // as different unless both records hold the same instance.
            return a.GetType() == b.GetType() && members.All(m => m is FieldInfo f
                ? Equals(f.GetValue(a), f.GetValue(b))
                : Equals(((PropertyInfo)m).GetValue(a), ((PropertyInfo)m).GetValue(b)));
        }
        // Values arrive boxed, so == would compare the boxes; Equals compares the contents. Other
        // objects, such as assets, are the same only if they are one instance.
        return a.GetType().IsValueType || a is string ? a.Equals(b) : ReferenceEquals(a, b);
    }

    /// <summary>
    /// The id table is asked first, so anything inside the written trees becomes {"ref": 4} or the
    /// like, and only then is a path sought. A GameObject or Component outside the trees fails
    /// without assetPath being called, since it can only be referred to by id.
    /// </summary>
    private void WriteReference(Utf8JsonWriter json, object value, string where)
    {
        json.WriteStartObject();
        if (ids.TryGetValue(value, out var id))
        {
            json.WriteNumber("ref", id);
        }
        else if (value is not (GameObject or Component) && assetPath(value) is { Length: > 0 } path)
        {
            json.WriteString("asset", path);
        }
        else
        {
            throw Fail(where, value is GameObject or Component
                ? $"'{((EngineObject)value).name}' is outside the written objects"
                : "the asset has no path");
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// Without a name the array is written as a bare value, which is right after WritePropertyName
    /// or inside another array; directly inside an object a name is required.
    /// </summary>
    private static void WriteNumbers(Utf8JsonWriter json, string? name, params ReadOnlySpan<float> values)
    {
        if (name is null)
        {
            json.WriteStartArray();
        }
        else
        {
            json.WriteStartArray(name);
        }
        foreach (var value in values)
        {
            json.WriteNumberValue(value);
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// An instance method, unlike the one in DocumentValues, because it adds the name of the
    /// document being written.
    /// </summary>
    private InvalidDataException Fail(string where, string reason) => new($"Failed to write '{documentName}': {where}: {reason}.");
}
