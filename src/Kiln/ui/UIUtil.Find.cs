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
        var text = segment.Trim(Markers);
        if (segment.IndexOfAny('[', '<') >= 0)
        {
            var index = Index(text, path);
            return index >= 0 && index < at.childCount ? at.GetChild(index) : null;
        }
        if (segment.Contains('{'))
        {
            for (var i = 0; i < at.childCount; i++)
            {
                if (at.GetChild(i).name.AsSpan().Contains(text, StringComparison.Ordinal))
                {
                    return at.GetChild(i);
                }
            }
            return null;
        }
        if (segment.Contains('+'))
        {
            var index = Index(text, path);
            for (var i = 0; i < at.childCount && index >= 0; i++)
            {
                var child = at.GetChild(i);
                if (child.gameObject.activeSelf && index-- == 0)
                {
                    return child;
                }
            }
            return null;
        }
        if (segment.Contains('$'))
        {
            for (var i = at.childCount - 1; i >= 0; i--)
            {
                if (at.GetChild(i).name.AsSpan().Contains(text, StringComparison.Ordinal))
                {
                    return at.GetChild(i);
                }
            }
            return null;
        }
        for (var i = 0; i < at.childCount; i++)
        {
            if (at.GetChild(i).name.AsSpan().SequenceEqual(segment))
            {
                return at.GetChild(i);
            }
        }
        return null;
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

    public static Dropdown? FindCDropdown(Transform transform, string path) => FindComponent<Dropdown>(transform, path);
}
