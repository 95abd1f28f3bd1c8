/*
 * Turns the JSON bytes of a template or scene into a checked tree of plain document values, and
 * hands live object trees to DocumentWriter for the way back. Parse opens the JSON and gives its
 * root to a new Reader, which descends through objects, their components and their children. On
 * the way down the Reader gathers ids, local references and asset paths. References are checked
 * only once the whole tree is read, since one may name an id that comes later. A broken rule ends
 * the read with an exception that carries the path to the spot, so no partial document is
 * returned.
 */
using System.Text.Json;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Assets.Documents;

/// <summary>
/// A template or scene document, read and checked: every component type is registered with the engine, every
/// field exists and holds a value of its type, and every local reference names an id of the document. Reading
/// touches no engine state, so it may run on any thread.
/// </summary>
/// <remarks>
/// The JSON form: {"format": 1, "kind": "template" | "scene", "objects": [object...]}, an object being
/// {"id", "name", "layer", "tag", "active", "position", "rotation" (Euler degrees), "scale",
/// "rect": {"anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta"}, "components", "children"}
/// and a component {"id", "type", "enabled", "fields": {name: value}}.
/// </remarks>
public sealed class SceneDocument
{
    /// <summary>
    /// Read accepts exactly this number, so raising it makes documents written with the earlier one
    /// unreadable unless Read learns to take both.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Private, so that an instance comes only from the nested Reader, after its checks have
    /// passed.
    /// </summary>
    private SceneDocument(string name, DocumentKind kind, IReadOnlyList<DocumentObject> roots, IReadOnlyList<string> assetPaths)
    {
        this.Name = name;
        this.Kind = kind;
        this.Roots = roots;
        this.AssetPaths = assetPaths;
    }

    public string Name { get; }

    public DocumentKind Kind { get; }

    public IReadOnlyList<DocumentObject> Roots { get; }

    /// <summary>Every asset path the document refers to, in order of first use.</summary>
    public IReadOnlyList<string> AssetPaths { get; }

    /// <summary>Reads a document; a malformed one is an <see cref="InvalidDataException"/> naming the fault.</summary>
    public static SceneDocument Parse(string name, ReadOnlySpan<byte> json)
    {
        JsonDocument document;
        try
        {
            // The span is copied because JsonDocument parses from memory it goes on using until
            // disposed. Each generation of children costs two levels of depth, its array and its
            // object, so the library's default of 64 would stop at a chain of 31 bare objects,
            // while 256 allows 127. Deeper nesting is a JsonException and is reported like any
            // syntax error.
            document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 256 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Failed to read document '{name}': {e.Message}", e);
        }
        // Elements are views into the JsonDocument and fail once it is disposed, so the whole tree
        // is built before this block ends.
        using (document)
        {
            return new Reader(name).Read(document.RootElement);
        }
    }

    /// <summary>
    /// Writes object trees as a document (a template has one root): values, references into the trees by id, and
    /// assets by the path <paramref name="assetPath"/> gives them ("bundle.ubos/Name"); an asset without one fails.
    /// </summary>
    public static byte[] Write(string name, DocumentKind kind, IReadOnlyList<GameObject> roots, Func<object, string?> assetPath)
    {
        ArgumentNullException.ThrowIfNull(roots);
        ArgumentNullException.ThrowIfNull(assetPath);
        // Read enforces the same rule, so a template with zero or several roots is refused here
        // rather than when it is next loaded.
        if (kind == DocumentKind.Template && roots.Count != 1)
        {
            throw new ArgumentException($"Failed to write '{name}': a template has one root object, not {roots.Count}.", nameof(roots));
        }
        return DocumentWriter.Write(name, kind, roots, assetPath);
    }

    /// <summary>
    /// Holds the state of a single read. The collections fill up and are not cleared, so each Parse
    /// makes its own Reader.
    /// </summary>
    private sealed class Reader(string documentName)
    {
        /// <summary>
        /// Ids of objects and components together: the two share one number space.
        /// </summary>
        private readonly HashSet<int> ids = [];
        /// <summary>
        /// References still to be checked, each with the path of its field so that a late failure
        /// can still name the place.
        /// </summary>
        private readonly List<(int Id, string Where)> localRefs = [];
        private readonly List<string> assetPaths = [];

        public SceneDocument Read(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(documentName, "the document is not a JSON object");
            }
            // A missing version, or a number that is no 32-bit integer such as 1.5, becomes -1 and
            // so fails the comparison below.
            var format = root.TryGetProperty("format", out var f) && f.TryGetInt32(out var v) ? v : -1;
            if (format != FormatVersion)
            {
                throw Fail(documentName, $"format {format} is not {FormatVersion}");
            }
            // A missing or non-string kind becomes null and ends in the same failure as an unknown
            // word. The match is case-sensitive, so "Scene" is refused.
            var kindText = root.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            var kind = kindText switch
            {
                "template" => DocumentKind.Template,
                "scene" => DocumentKind.Scene,
                _ => throw Fail(documentName, "\"kind\" must be \"template\" or \"scene\""),
            };
            // A missing "objects" gives an empty list: valid for a scene, but refused for a
            // template by the next check.
            var roots = ReadObjects(root, "objects", documentName);
            if (kind == DocumentKind.Template && roots.Count != 1)
            {
                throw Fail(documentName, $"a template has one root object, not {roots.Count}");
            }
            // Runs after the tree is complete, so a field of the first root may refer to an object
            // or component of the last one.
            foreach (var (id, where) in localRefs)
            {
                if (!ids.Contains(id))
                {
                    throw Fail(where, $"no object or component of the document has id {id}");
                }
            }
            // Paths are compared ordinally, so two that differ only in case both stay in the list.
            return new SceneDocument(documentName, kind, roots, assetPaths.Distinct(StringComparer.Ordinal).ToArray());
        }

        /// <summary>
        /// Reads the roots and, called back from ReadObject, each level of children. A missing key
        /// means no objects, whereas an explicit null is not an array and fails.
        /// </summary>
        private List<DocumentObject> ReadObjects(JsonElement owner, string key, string where)
        {
            var list = new List<DocumentObject>();
            if (!owner.TryGetProperty(key, out var array))
            {
                return list;
            }
            if (array.ValueKind != JsonValueKind.Array)
            {
                throw Fail(where + "." + key, "an array of objects is expected");
            }
            foreach (var item in array.EnumerateArray())
            {
                // The count before the add is the index of the item being read, so paths grow like
                // "level.objects[0](Player).children[1]".
                list.Add(ReadObject(item, where + "." + key + "[" + list.Count + "]"));
            }
            return list;
        }

        private DocumentObject ReadObject(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(where, "an object is expected");
            }
            // Read first because the name becomes part of the path in later messages. Only a
            // missing name gets the default; an empty string is kept.
            var name = Text(e, "name", where) ?? "GameObject";
            where = where + "(" + name + ")";
            // Null means the object has no "rect" at all; an empty "rect" object still yields a
            // DocumentRect with default values.
            var rect = e.TryGetProperty("rect", out var r) ? ReadRect(r, where + ".rect") : null;
            // Initialisers run in the order written, so the object's own id is claimed first, then
            // those of its components, then those of its children. Of two equal ids the later in
            // that order is reported, and asset paths are gathered in the same order. Missing
            // values mean layer 0, active, position and rotation zero, and scale one.
            return new DocumentObject
            {
                Id = Id(e, where),
                Name = name,
                Layer = Layer(e, where),
                Tag = Text(e, "tag", where) ?? GameObject.DefaultTag,
                Active = !e.TryGetProperty("active", out var a) || (bool)DocumentValues.Read(a, typeof(bool), where + ".active")!,
                LocalPosition = e.TryGetProperty("position", out var p) ? DocumentValues.ReadVector3(p, where + ".position") : default,
                LocalEulerAngles = e.TryGetProperty("rotation", out var q) ? DocumentValues.ReadVector3(q, where + ".rotation") : default,
                LocalScale = e.TryGetProperty("scale", out var s) ? DocumentValues.ReadVector3(s, where + ".scale") : System.Numerics.Vector3.One,
                Rect = rect,
                Components = ReadComponents(e, where),
                Children = ReadObjects(e, "children", where),
            };
        }

        private static DocumentRect ReadRect(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(where, "an object is expected");
            }
            // A fresh instance supplies the fallbacks, so the defaults are defined in DocumentRect
            // alone and a document may give just the keys that differ.
            var defaults = new DocumentRect();
            System.Numerics.Vector2 V(string key, System.Numerics.Vector2 fallback) =>
                e.TryGetProperty(key, out var value) ? DocumentValues.ReadVector2(value, where + "." + key) : fallback;
            return new DocumentRect
            {
                AnchorMin = V("anchorMin", defaults.AnchorMin),
                AnchorMax = V("anchorMax", defaults.AnchorMax),
                Pivot = V("pivot", defaults.Pivot),
                AnchoredPosition = V("anchoredPosition", defaults.AnchoredPosition),
                SizeDelta = V("sizeDelta", defaults.SizeDelta),
            };
        }

        /// <summary>
        /// Keeps the components in document order; a missing "components" gives an empty list.
        /// </summary>
        private List<DocumentComponent> ReadComponents(JsonElement owner, string where)
        {
            var list = new List<DocumentComponent>();
            if (!owner.TryGetProperty("components", out var array))
            {
                return list;
            }
            if (array.ValueKind != JsonValueKind.Array)
            {
                throw Fail(where + ".components", "an array is expected");
            }
            foreach (var item in array.EnumerateArray())
            {
                list.Add(ReadComponent(item, where + ".components[" + list.Count + "]"));
            }
            return list;
        }

        private DocumentComponent ReadComponent(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(where, "an object is expected");
            }
            // The type comes first because it decides which fields exist and what type each value
            // must have.
            var typeName = Text(e, "type", where) ?? throw Fail(where, "the component has no \"type\"");
            if (!ComponentRegistry.TryGetType(typeName, out var type))
            {
                throw Fail(where, $"component type '{typeName}' is not registered");
            }
            // Also catches types derived from Transform. Position, rotation, scale and "rect" are
            // keys of the object itself, so a transform listed here would be a second source for
            // them.
            if (typeof(Transform).IsAssignableFrom(type))
            {
                throw Fail(where, "the transform is given by the object's own values, not as a component");
            }
            var fields = new List<DocumentField>();
            if (e.TryGetProperty("fields", out var values))
            {
                if (values.ValueKind != JsonValueKind.Object)
                {
                    throw Fail(where + ".fields", "an object is expected");
                }
                // The plan maps a field name to its member and its order. A name it lacks is an
                // error, so a misspelt field is reported instead of being dropped.
                var plan = ComponentFieldPlan.For(type);
                foreach (var property in values.EnumerateObject())
                {
                    var at = where + "(" + typeName + ")." + property.Name;
                    if (!plan.TryGetMember(property.Name, out var member, out var order))
                    {
                        throw Fail(at, $"{typeName} has no document field of that name");
                    }
                    var value = DocumentValues.Read(property.Value, member.ValueType, at);
                    // Noted in JSON order, before the sort below, so the order of AssetPaths
                    // follows the document and not the plan.
                    Note(value, at);
                    fields.Add(new DocumentField(member, order, value));
                }
                // Puts the fields in the plan's order whatever order the JSON has: fields read
                // with orders 2, 0, 1 are stored as 0, 1, 2.
                fields.Sort((a, b) => a.Order.CompareTo(b.Order));
            }
            // The component's id is claimed only after its fields are read. A field may still
            // refer to its own component, because references are checked at the end.
            return new DocumentComponent
            {
                Id = Id(e, where),
                TypeName = typeName,
                Type = type,
                Enabled = !e.TryGetProperty("enabled", out var en) || (bool)DocumentValues.Read(en, typeof(bool), where + ".enabled")!,
                Fields = fields,
            };
        }

        /// <summary>
        /// Collects the references inside a value, going into lists recursively. Plain values, null
        /// and a reference with neither id nor path match no case and are passed over. List items
        /// are noted under the path of the list, without an index.
        /// </summary>
        private void Note(object? value, string where)
        {
            switch (value)
            {
                case DocumentReference { LocalId: { } id }:
                    localRefs.Add((id, where));
                    break;
                case DocumentReference { AssetPath: { } path }:
                    assetPaths.Add(path);
                    break;
                case DocumentList list:
                    foreach (var item in list.Items)
                    {
                        Note(item, where);
                    }
                    break;
            }
        }

        /// <summary>
        /// Claims the id in the shared set, so a component cannot reuse the id of an object.
        /// Without an "id" the result is null, and no local reference can name that object or
        /// component.
        /// </summary>
        private int? Id(JsonElement e, string where)
        {
            if (!e.TryGetProperty("id", out var value))
            {
                return null;
            }
            if (!value.TryGetInt32(out var id))
            {
                throw Fail(where + ".id", "an integer is expected");
            }
            if (!ids.Add(id))
            {
                throw Fail(where + ".id", $"id {id} is used twice");
            }
            return id;
        }

        /// <summary>
        /// Both ends are allowed: 0 and 31 pass, while -1, 32 and 2.5 fail. A missing layer is 0.
        /// </summary>
        private static int Layer(JsonElement e, string where)
        {
            if (!e.TryGetProperty("layer", out var value))
            {
                return 0;
            }
            return value.TryGetInt32(out var layer) && layer is >= 0 and <= 31 ? layer : throw Fail(where + ".layer", "a layer is 0 to 31");
        }

        /// <summary>
        /// Returns null only when the key is absent, which lets callers add a default or a failure
        /// with "??". A JSON null is not a string and fails.
        /// </summary>
        private static string? Text(JsonElement e, string key, string where)
        {
            if (!e.TryGetProperty(key, out var value))
            {
                return null;
            }
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Fail(where + "." + key, "a string is expected");
        }

        /// <summary>
        /// Returns the exception rather than throwing it, so that callers can write "throw
        /// Fail(...)" inside expressions such as "??" and switch arms.
        /// </summary>
        private static InvalidDataException Fail(string where, string reason) => DocumentValues.Fail(where, reason);
    }
}
