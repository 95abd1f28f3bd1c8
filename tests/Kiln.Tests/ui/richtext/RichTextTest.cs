using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;
using Kiln.Tests.Load;
using Kiln.Tools;

namespace Kiln.Tests.UI.RichText;

/// <summary>
/// A world with the asset cache holding the emoji bundle "ui/icons/emoji.ubos", built by the kiln tool from PNGs
/// written here (sprites 01 to 04, no 05 unless asked for), an event system and an overlay canvas with a rich text
/// in DejaVu Sans at its centre.
/// </summary>
public abstract class RichTextTest : LoadTest
{
    protected RichTextTest(bool withSprite05 = true)
    {
        var sources = Temp["sources"];
        foreach (var name in withSprite05 ? new[] { "01", "02", "03", "04", "05" } : ["01", "02", "03", "04"])
        {
            Temp.Write($"sources/ui/icons/emoji.ubos/{name}.png", Picture(Color.red));
        }
        var output = new StringWriter();
        Assert.Equal(0, ToolCommands.CreateDispatcher().Run(["bundle", sources, Stream], output, output));
        LoadGroup(Kiln.EText.EmojiPath);
        ControlFactory.CreateEventSystem();
        Canvas = ControlFactory.CreateCanvas("Canvas");
        Font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 16);
        Text = NewText("Rich", new Vector2(400, 60));
    }

    protected Canvas Canvas { get; }

    protected Font Font { get; }

    protected Kiln.EText Text { get; }

    protected Kiln.EText NewText(string name, Vector2 size)
    {
        var rect = ControlFactory.CreateRect(name, Canvas.transform, size);
        var text = rect.gameObject.AddComponent<Kiln.EText>();
        text.font = Font;
        text.fontSize = 16;
        text.color = Color.black;
        return text;
    }

    protected static byte[] Picture(Color color)
    {
        var texture = new Texture2D(8, 8);
        texture.SetPixels(Enumerable.Repeat(color, 64).ToArray());
        return texture.EncodeToPNG();
    }

    protected static ELinkData Link(string pattern, object? payload = null, bool drawLine = true, bool interactable = true) =>
        new(pattern, Color.blue, payload) { drawLine = drawLine, interactable = interactable };

    /// <summary>Two frames: the canvas rebuilds the mesh in the first, the emoji images follow in the second.</summary>
    protected void Settle()
    {
        Step();
        Step();
    }

    /// <summary>The screen point of a local point of <paramref name="text"/> (an overlay canvas maps world to screen one to one).</summary>
    protected static Vector2 ScreenOf(Kiln.EText text, Vector2 local)
    {
        var world = text.transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(world.X, world.Y);
    }

    protected void Click(Vector2 at)
    {
        TestInput.SetMousePosition(at.X, at.Y);
        Step();
        TestInput.SetMouseButton(0, true);
        Step();
        TestInput.SetMouseButton(0, false);
        Step();
    }

    /// <summary>The quads of the built mesh: the characters' first, then the underlines.</summary>
    protected static UIVertex[][] Quads(Graphic graphic) =>
        graphic.MeshVertices.Chunk(4).ToArray();
}
