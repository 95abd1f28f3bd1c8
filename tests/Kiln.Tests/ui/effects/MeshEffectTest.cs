/*
 * Gives the mesh effect tests a canvas, small factories for images and labels, and a way to read a
 * graphic's mesh. Tests build a graphic, read it through Stream, change or add components and read
 * it again.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;
using Kiln.Tests.Support;

namespace Kiln.Tests.UI.Effects;

/// <summary>An overlay canvas for graphics whose rebuilt vertex lists the tests read as triangle streams.</summary>
public abstract class MeshEffectTest : FrameworkTest
{
    protected MeshEffectTest()
    {
        Canvas = ControlFactory.CreateCanvas("Canvas");
    }

    protected Canvas Canvas { get; }

    protected static Font Font { get; } = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 14);

    /// <summary>The graphic's mesh, rebuilt now, as a triangle stream.</summary>
    protected static List<UIVertex> Stream(Graphic graphic)
    {
        // Marks everything as changed so that effects added, altered or disabled since the last
        // read take part in the rebuild, without a frame having to pass.
        graphic.SetAllDirty();
        graphic.Rebuild();
        var stream = new List<UIVertex>();
        graphic.GetMeshTriangleStream(stream);
        return stream;
    }

    protected Image Box(Vector2 size, Kiln.Engine.Assets.Sprite? sprite = null) => ControlFactory.CreateImage("Box", Canvas.transform, Color.white, size, sprite: sprite);

    protected Text Label(string content, TextAnchor anchor)
    {
        var text = ControlFactory.CreateText("Label", Canvas.transform, Font, content, new Vector2(600, 200));
        text.alignment = anchor;
        // Lets long lines run past the 600-unit box instead of wrapping, so only line breaks in
        // the content start a new line.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    protected static Color32 C(byte r, byte g, byte b, byte a = 255) => new(r, g, b, a);
}
