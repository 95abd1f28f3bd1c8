/*
 * Composes controls from smaller builders. CreateRect makes the object and places it, CreateImage
 * and CreateText add a graphic to such a rectangle, and the button, input field and scroll view
 * start from a CreateImage background and hang their children under it. The component returned for
 * a control sits on its root object, so that object is the one to move or lay out. No state is
 * kept between calls.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>Builds the usual UI objects from code: canvases, images, texts, buttons, input fields and scroll views.</summary>
public static class ControlFactory
{
    /// <summary>A root canvas with a hit-test component; overlay unless told otherwise.</summary>
    public static Canvas CreateCanvas(string name, RenderMode mode = RenderMode.ScreenSpaceOverlay, int sortingOrder = 0)
    {
        // The RectTransform is requested at creation because the canvas later casts its transform
        // to one when it is placed over the screen.
        var go = new GameObject(name, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>
    /// CreateCanvas does not make one, so a caller whose controls need input calls this too.
    /// </summary>
    public static EventSystem CreateEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>An empty rectangle centred on its anchor in <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(string name, Transform? parent, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        // Parented before the size and position are written, so both are set under the final
        // parent.
        rect.SetParent(parent, false);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Stretch(RectTransform rect, float inset = 0f)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        // With the anchors on the parent's corners, sizeDelta is the difference from the parent's
        // size. An inset of 4 gives -8 per axis, so a 328 x 36 parent leaves 320 x 28.
        rect.sizeDelta = new Vector2(-2f * inset);
        rect.anchoredPosition = Vector2.Zero;
        return rect;
    }

    public static Image CreateImage(string name, Transform? parent, Color color, Vector2 size, Vector2 position = default, Sprite? sprite = null)
    {
        var image = CreateRect(name, parent, size, position).gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    public static Text CreateText(string name, Transform? parent, Font font, string text, Vector2 size, int fontSize = 14, Vector2 position = default)
    {
        var label = CreateRect(name, parent, size, position).gameObject.AddComponent<Text>();
        label.font = font;
        label.fontSize = fontSize;
        label.text = text;
        // Only a starting colour: callers that need another, such as the input field's
        // placeholder, set it afterwards.
        label.color = Color.black;
        return label;
    }

    /// <summary>A button: a background image tinted by state and a centred label filling it.</summary>
    public static Button CreateButton(string name, Transform? parent, Font font, string label, Vector2 size, Vector2 position = default)
    {
        var background = CreateImage(name, parent, Color.white, size, position);
        var button = background.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        // The size is only a start value, as Stretch overwrites it on the next step.
        var text = CreateText("Text", background.transform, font, label, size);
        Stretch(text.rectTransform);
        text.alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it is taken out of hit testing and the background
        // receives the pointer.
        text.raycastTarget = false;
        return button;
    }

    /// <summary>An input field: a background image, a placeholder and the text, inset from the edges.</summary>
    public static InputField CreateInputField(string name, Transform? parent, Font font, Vector2 size, string placeholder = "", Vector2 position = default)
    {
        var background = CreateImage(name, parent, Color.white, size, position);
        var field = background.gameObject.AddComponent<InputField>();
        field.targetGraphic = background;
        var hint = CreateText("Placeholder", background.transform, font, placeholder, size);
        Stretch(hint.rectTransform, 4f);
        hint.alignment = TextAnchor.MiddleLeft;
        hint.color = new Color(0.5f, 0.5f, 0.5f);
        hint.raycastTarget = false;
        var text = CreateText("Text", background.transform, font, string.Empty, size);
        Stretch(text.rectTransform, 4f);
        text.alignment = TextAnchor.MiddleLeft;
        // Typed markup has to show as the characters entered, not change the look of the text.
        text.supportRichText = false;
        text.raycastTarget = false;
        field.textComponent = text;
        field.placeholder = hint;
        return field;
    }

    /// <summary>A scroll view: a viewport clipped by a rectangle mask and a content rectangle anchored to its top left.</summary>
    public static ScrollRect CreateScrollView(string name, Transform? parent, Vector2 size, Vector2 contentSize, Vector2 position = default)
    {
        var background = CreateImage(name, parent, new Color(0.9f, 0.9f, 0.9f), size, position);
        var scroll = background.gameObject.AddComponent<ScrollRect>();
        // The mask goes on this inner rectangle, not on the background, so it clips the content
        // below it.
        var viewport = Stretch(CreateRect("Viewport", background.transform, size));
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = CreateRect("Content", viewport, contentSize);
        // Anchor and pivot both move to the upper-left corner, so a zero position makes the
        // content's corner meet the viewport's. Content of 300 x 500 then reaches 300 right and
        // 500 down from there, and a larger size grows the same way.
        content.anchorMin = content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 1f);
        // Set after the anchors and pivot, because the position is measured between them.
        content.anchoredPosition = Vector2.Zero;
        scroll.viewport = viewport;
        scroll.content = content;
        return scroll;
    }
}
