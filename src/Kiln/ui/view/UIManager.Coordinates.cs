/*
 * Converts points for placing UI elements. World points first become screen points, and screen
 * points become local points of a rectangle through the root canvas's camera. The offset helpers
 * instead work from rectangle sizes, giving the shift between two pivots or two anchors. Root
 * conversions need a live manager whose SetRoot has run, and throw otherwise.
 */
using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.UI;

/// <summary>Conversions between screen, world, root-UI and anchored coordinates; the UI camera is the root canvas's.</summary>
public partial class UIManager
{
    /// <summary>The camera the root canvas is seen through; none for an overlay canvas, whose world is the screen.</summary>
    private static ICanvasCamera? UICamera => Instance?.canvas is { renderMode: not RenderMode.ScreenSpaceOverlay } c ? c.worldCamera : null;

    public static Vector2 ScreenPointToRootUIPoint(Vector2 sp) => ScreenPointToLocalUIPoint(RequireRoot(), sp);

    public static Vector2 ScreenPointToLocalUIPoint(Transform transform, Vector2 sp)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(Rect(transform, "convert a screen point into"), sp, UICamera, out var local);
        return local;
    }

    /// <summary>A world point seen by the map camera, as a root-UI point.</summary>
    public static Vector2 WorldPointToRootUIPoint(Vector3 wp)
    {
        if (Kiln.Cam.CameraManager.Instance is not null)
        {
            return ScreenPointToRootUIPoint(Kiln.Cam.CameraManager.WorldPointToScreenPoint(wp));
        }
        // With neither a camera manager nor a main camera, the world point's x and y are taken as
        // screen coordinates.
        var screen = Camera.main is { } map ? map.WorldToScreenPoint(wp) : wp;
        return ScreenPointToRootUIPoint(new Vector2(screen.X, screen.Y));
    }

    public static Vector2 ScreenPointToWorldPoint(Vector2 sp)
    {
        // Without a UI camera, as with an overlay canvas or no manager, the point comes back
        // unchanged.
        if (UICamera is Camera camera)
        {
            var world = camera.ScreenToWorldPoint(new Vector3(sp.X, sp.Y, 0));
            return new Vector2(world.X, world.Y);
        }
        return sp;
    }

    public static Vector2 GetRootUIPoint(RectTransform rt, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var local = RequireRoot().InverseTransformPoint(rt.position);
        // The position is that of rt's own pivot, so the offset moves the result to the requested
        // one. It is added in rt's own units, without applying its scale or rotation.
        return new Vector2(local.X, local.Y) + GetPivotOffset(rt, pivot);
    }

    public static Vector2 GetAnchorOffset(RectTransform rt, Vector2 anchor) => new(GetAnchorOffsetX(rt, anchor.X), GetAnchorOffsetY(rt, anchor.Y));

    /// <summary>
    /// Measured from anchorMax alone; anchorMin plays no part. In a parent 800 wide, going from
    /// anchorMax.X 0 to anchor 0.5 gives 400.
    /// </summary>
    public static float GetAnchorOffsetX(RectTransform rt, float anchorX) => ParentRect(rt).rect.width * (anchorX - rt.anchorMax.X);

    public static float GetAnchorOffsetY(RectTransform rt, float anchorY) => ParentRect(rt).rect.height * (anchorY - rt.anchorMax.Y);

    public static Vector2 GetPivotOffset(RectTransform rt, Vector2 pivot) => new(GetPivotOffsetX(rt, pivot.X), GetPivotOffsetY(rt, pivot.Y));

    public static float GetPivotOffsetX(RectTransform rt, float pivotX)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // A rectangle 200 wide with pivot.X 0.5, asked for pivot 1, gives +100, its right edge.
        return rt.rect.width * (pivotX - rt.pivot.X);
    }

    public static float GetPivotOffsetY(RectTransform rt, float pivotY)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.rect.height * (pivotY - rt.pivot.Y);
    }

    /// <summary>A world point (x, y) as an anchored position of <paramref name="rt"/>.</summary>
    public static Vector2 InverseTransformAnchoredPoint(RectTransform rt, Vector2 wp)
    {
        var local = ParentRect(rt).InverseTransformPoint(new Vector3(wp.X, wp.Y, 0));
        // The local point counts from the parent's pivot, which the 0.5 takes to be its centre;
        // the offset makes it count from the anchor. In a parent 800 wide with anchorMax.X 0,
        // local x 100 becomes 500.
        return new Vector2(local.X, local.Y) + GetAnchorOffset(rt, new Vector2(0.5f, 0.5f));
    }

    private static RectTransform RequireRoot() =>
        Instance?.root ?? throw new InvalidOperationException("Failed to convert a point 'root UI': the UI manager has no root.");

    /// <summary>
    /// A null transform fails the cast too, so it raises this same exception.
    /// </summary>
    private static RectTransform Rect(Transform transform, string operation) => transform as RectTransform ??
        throw new ArgumentException($"Failed to {operation} '{transform?.name}': it is not a rectangle transform.", nameof(transform));

    private static RectTransform ParentRect(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // An rt without a parent also throws here, since there is no rectangle to measure against.
        return rt.parent as RectTransform ??
            throw new ArgumentException($"Failed to measure '{rt.name}' in its parent: the parent is not a rectangle transform.", nameof(rt));
    }
}
