using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>The sample panel: a title, an input field and a button that copies what was typed into the title.</summary>
public static class DemoPanel
{
    /// <summary>Builds the panel, centred in <paramref name="canvas"/>; returns its root. Needs an event system for input.</summary>
    public static RectTransform Build(Canvas canvas, Font font)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(font);
        var panel = ControlFactory.CreateImage("Demo Panel", canvas.transform, new Color(0.15f, 0.18f, 0.24f, 0.92f), new Vector2(360f, 200f));
        var layout = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(16, 16, 16, 16);
        layout.spacing = 12f;
        layout.childForceExpandHeight = false;
        var title = ControlFactory.CreateText("Title", panel.transform, font, "Hello from Kiln", new Vector2(328f, 40f), 24);
        title.color = Color.white;
        title.alignment = TextAnchor.MiddleCenter;
        Fix(title.gameObject, 40f);
        var input = ControlFactory.CreateInputField("Name", panel.transform, font, new Vector2(328f, 36f), "Type a greeting…");
        Fix(input.gameObject, 36f);
        var button = ControlFactory.CreateButton("Apply", panel.transform, font, "Apply", new Vector2(328f, 40f));
        Fix(button.gameObject, 40f);
        button.onClick.AddListener(() => title.text = input.text.Length > 0 ? input.text : "Hello from Kiln");
        return panel.rectTransform;
    }

    private static void Fix(GameObject go, float height)
    {
        var element = go.AddComponent<LayoutElement>();
        element.preferredHeight = height;
        element.minHeight = height;
    }
}
