using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.Tests.Support;

/// <summary>The fixed children of a boot object: "Canvas" is a canvas, as the UI manager's root needs; the others are plain.</summary>
public static class BootChild
{
    public static GameObject Make(string name) => name == "Canvas" ? ControlFactory.CreateCanvas(name).gameObject : new GameObject(name);
}
