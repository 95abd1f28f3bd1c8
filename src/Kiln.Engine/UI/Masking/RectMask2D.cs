using System.Numerics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// Clips the maskable graphics below it to its rectangle, by the device's scissor, and refuses pointer hits outside
/// it. Nested masks clip to the intersection of their rectangles.
/// </summary>
public sealed class RectMask2D : UIBehaviour, ICanvasRaycastFilter
{
    public RectTransform rectTransform => RequireRectTransform();

    public bool IsRaycastLocationValid(Vector2 screenPoint, ICanvasCamera? eventCamera) =>
        !isActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);

    protected override void Awake() => RequireRectTransform();
}
