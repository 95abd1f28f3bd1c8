using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;
using Kiln.Tests.Support;

namespace Kiln.Tests.UI.Listener;

/// <summary>An event system and an overlay canvas with an image "Target" of 200 × 80 in the middle of the screen, and pointer moves through test input.</summary>
public abstract class PointerTest : FrameworkTest
{
    protected PointerTest()
    {
        ControlFactory.CreateEventSystem();
        Canvas = ControlFactory.CreateCanvas("Canvas");
        Target = ControlFactory.CreateImage("Target", Canvas.transform, Color.white, new Vector2(200, 80)).gameObject;
        Centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        Move(Centre);
    }

    protected Canvas Canvas { get; }

    protected GameObject Target { get; }

    protected Vector2 Centre { get; }

    protected void Move(Vector2 at)
    {
        TestInput.SetMousePosition(at.X, at.Y);
        Step();
    }

    protected void Press()
    {
        TestInput.SetMouseButton(0, true);
        Step();
    }

    protected void Release()
    {
        TestInput.SetMouseButton(0, false);
        Step();
    }

    protected void Click()
    {
        Press();
        Release();
    }

    /// <summary>A second image, beside the target, for redirects.</summary>
    protected GameObject Other(string name) =>
        ControlFactory.CreateImage(name, Canvas.transform, Color.white, new Vector2(50, 50), new Vector2(300, 0)).gameObject;
}
