using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

/// <summary>A headless world with a screen of <see cref="Width"/> × <see cref="Height"/>, a recording device and helpers for pointer input.</summary>
public abstract class UITest : EngineTest
{
    protected const int Width = 400;
    protected const int Height = 300;

    private static Font? font;

    protected UITest()
    {
        Host.Platform.SetScreen(Width, Height);
        Device = new RecordingRenderDevice(Width, Height);
    }

    /// <summary>DejaVu Sans, installed on every machine that runs the tests.</summary>
    protected static Font Font => font ??= Font.CreateDynamicFontFromOSFont("DejaVu Sans", 16);

    protected RecordingRenderDevice Device { get; }

    protected static Canvas NewCanvas(int sortingOrder = 0) => ControlFactory.CreateCanvas("Canvas", RenderMode.ScreenSpaceOverlay, sortingOrder);

    /// <summary>A white image of <paramref name="size"/> with its centre at a screen point (on an overlay canvas of scale 1).</summary>
    protected static Image NewImage(Canvas canvas, string name, Vector2 center, Vector2 size, Color? color = null) =>
        ControlFactory.CreateImage(name, canvas.transform, color ?? Color.white, size, center - new Vector2(Width / 2f, Height / 2f));

    /// <summary>Draws the overlay canvases and returns what was drawn.</summary>
    protected IReadOnlyList<DrawItem> Draw()
    {
        Device.ClearRecording();
        CanvasRenderer.RenderOverlays(Device);
        return Device.DrawItems;
    }

    protected void PointerAt(float x, float y)
    {
        Host.Input.MousePosition = new Vector2(x, y);
        Host.Step(Frame);
    }

    protected void Press(int button = 0)
    {
        Host.Input.SetMouseButton(button, true);
        Host.Step(Frame);
    }

    protected void Release(int button = 0)
    {
        Host.Input.SetMouseButton(button, false);
        Host.Step(Frame);
    }

    protected void Click(float x, float y)
    {
        PointerAt(x, y);
        Press();
        Release();
    }

    /// <summary>The triangle stream of a graphic after a rebuild.</summary>
    protected static List<UIVertex> Stream(Graphic graphic)
    {
        graphic.Rebuild();
        var stream = new List<UIVertex>();
        graphic.GetMeshTriangleStream(stream);
        return stream;
    }

    protected static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        return go;
    }
}
