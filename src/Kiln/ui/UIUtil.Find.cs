using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.UI;

/// <summary>
/// Static helpers the scripts use on views: lookups by path (plain or in the mixed path language), activation,
/// sprites and materials, contents, toggles, scroll focus and placement of rectangles, shader re-binding.
/// </summary>
[LuaClass(Creatable = true)]
public static partial class UIUtil
{
    /// <summary>The marker characters of the mixed path language, trimmed from both ends of a segment.</summary>
    private const string Markers = "[]<>{}+$";

    public static Transform? FindTransform(Transform root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.Find(path);
    }

    /// <summary>
    /// Follows <paramref name="path"/> segment by segment: "[i]" or "&lt;i&gt;" the child number i, "{text}" the first
    /// child whose name contains text, "+i" the active child number i, "$text" the last child whose name contains
    /// text, else the child of that name. None as soon as a segment finds nothing.
    /// </summary>
    public static Transform? FindTransformByMix(Transform root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(path);
        Transform? current = root;
        var rest = path.AsSpan();
        while (current is not null)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            current = Segment(current, segment, path);
            if (slash < 0)
            {
                break;
            }
            rest = rest[(slash + 1)..];
        }
        return current;
    }

    private static Transform? Segment(Transform at, ReadOnlySpan<char> segment, string path)
    {
        var kind = Kind(segment);
        if (kind == '\0')
        {
            return Child(at, segment, exact: true, fromEnd: false);
        }
        var text = Trim(segment);
        switch (kind)
        {
            case '[':
                var index = Index(text, path);
                return index >= 0 && index < at.childCount ? at.GetChild(index) : null;
            case '{':
                return Child(at, text, exact: false, fromEnd: false);
            case '$':
                return Child(at, text, exact: false, fromEnd: true);
            default:
                var active = Index(text, path);
                for (var i = 0; i < at.childCount && active >= 0; i++)
                {
                    var child = at.GetChild(i);
                    if (child.gameObject.activeSelf && active-- == 0)
                    {
                        return child;
                    }
                }
                return null;
        }
    }

    /// <summary>The rule a segment follows, by the first rule whose markers it holds: '[' (also for '&lt;'), '{', '+', '$', or none.</summary>
    private static char Kind(ReadOnlySpan<char> segment)
    {
        bool brace = false, plus = false, dollar = false;
        foreach (var c in segment)
        {
            switch (c)
            {
                case '[' or '<':
                    return '[';
                case '{':
                    brace = true;
                    break;
                case '+':
                    plus = true;
                    break;
                case '$':
                    dollar = true;
                    break;
            }
        }
        return brace ? '{' : plus ? '+' : dollar ? '$' : '\0';
    }

    private static ReadOnlySpan<char> Trim(ReadOnlySpan<char> segment)
    {
        var start = 0;
        var end = segment.Length;
        while (start < end && Markers.Contains(segment[start]))
        {
            start++;
        }
        while (end > start && Markers.Contains(segment[end - 1]))
        {
            end--;
        }
        return segment[start..end];
    }

    /// <summary>The first (or last) child whose name is, or contains, <paramref name="text"/>.</summary>
    private static Transform? Child(Transform at, ReadOnlySpan<char> text, bool exact, bool fromEnd)
    {
        var count = at.childCount;
        for (var n = 0; n < count; n++)
        {
            var child = at.GetChild(fromEnd ? count - 1 - n : n);
            var name = child.gameObject.name;
            if (exact ? name.AsSpan().SequenceEqual(text) : Holds(name, text))
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Whether <paramref name="name"/> contains <paramref name="text"/>; a plain scan, quicker than a search for names this short.</summary>
    private static bool Holds(string name, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return true;
        }
        var first = text[0];
        var rest = text[1..];
        for (var i = 0; i <= name.Length - text.Length; i++)
        {
            if (name[i] == first && name.AsSpan(i + 1, rest.Length).SequenceEqual(rest))
            {
                return true;
            }
        }
        return false;
    }

    private static int Index(ReadOnlySpan<char> text, string path) => int.TryParse(text, out var index) ? index :
        throw new ArgumentException($"Failed to find '{path}': '{text}' is not a child number.", nameof(path));

    public static GameObject? FindGameObject(Transform root, string path) => FindTransform(root, path)?.gameObject;

    /// <summary>The object at <paramref name="path"/>, deactivated: a template kept hidden for cloning.</summary>
    public static GameObject? FindPrefab(Transform transform, string path)
    {
        var go = FindGameObject(transform, path);
        go?.SetActive(false);
        return go;
    }

    /// <summary>The component of the type registered under <paramref name="type"/> ("Image") on the object at <paramref name="path"/>.</summary>
    public static Component? FindComponent(Transform transform, string path, string type)
    {
        if (!ComponentRegistry.TryGetType(type, out var found))
        {
            throw new ArgumentException($"Failed to find component '{type}': no component type of that name is registered.", nameof(type));
        }
        return FindTransform(transform, path)?.gameObject.GetComponent(found);
    }

    [LuaHidden]
    public static T? FindComponent<T>(Transform transform, string path)
        where T : Component => FindTransform(transform, path)?.gameObject.GetComponent<T>();

    public static Text? FindCText(Transform transform, string path) => FindComponent<Text>(transform, path);

    public static Image? FindCImage(Transform transform, string path) => FindComponent<Image>(transform, path);

    public static RawImage? FindCRawImage(Transform transform, string path) => FindComponent<RawImage>(transform, path);

    public static Button? FindCButton(Transform transform, string path) => FindComponent<Button>(transform, path);

    public static Toggle? FindCToggle(Transform transform, string path) => FindComponent<Toggle>(transform, path);

    public static InputField? FindCInputField(Transform transform, string path) => FindComponent<InputField>(transform, path);

    public static Slider? FindCSlider(Transform transform, string path) => FindComponent<Slider>(transform, path);

    public static Scrollbar? FindCScrollbar(Transform transform, string path) => FindComponent<Scrollbar>(transform, path);

    public static ScrollRect? FindCScrollRect(Transform transform, string path) => FindComponent<ScrollRect>(transform, path);

    public static SpriteRenderer? FindCSpriteRenderer(Transform transform, string path) => FindComponent<SpriteRenderer>(transform, path);

    public static Renderer? FindCRenderer(Transform transform, string path) => FindComponent<Renderer>(transform, path);

    public static TextMesh? FindCTextMesh(Transform transform, string path) => FindComponent<TextMesh>(transform, path);

    public static SpriteImage? FindCSpriteImage(Transform transform, string path) => FindComponent<SpriteImage>(transform, path);

    /// <summary>The text component of the text-mesh stand-in: the engine's <see cref="TextMesh"/>, which reports the bounds of its rendered text.</summary>
    public static TextMesh? FindCRichTextMesh(Transform transform, string path) => FindComponent<TextMesh>(transform, path);

    public static Dropdown? FindCDropdown(Transform transform, string path) => FindComponent<Dropdown>(transform, path);
}
