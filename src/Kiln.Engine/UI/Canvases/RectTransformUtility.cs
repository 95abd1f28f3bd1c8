using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// Conversions between screen points and rectangle transforms. Without a camera (an overlay canvas) world units are
/// screen pixels and a screen point looks straight along +Z.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The world point where the screen point's ray meets the rectangle's plane; false when the ray runs along the plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, ICanvasCamera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ray = ScreenPointToRay(camera, screenPoint);
        var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, rect.localToWorldMatrix));
        var plane = new Mathematics.Plane(normal, rect.position);
        if (!plane.Raycast(ray, out var distance) && MathF.Abs(Vector3.Dot(ray.direction, normal)) < 1e-6f)
        {
            worldPoint = default;
            return false;
        }
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    /// <summary>The screen point in the rectangle's local space (its pivot is the origin), whether or not it lies inside.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, ICanvasCamera? camera, out Vector2 localPoint)
    {
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = default;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, ICanvasCamera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    /// <summary>A world point on the screen, in pixels.</summary>
    public static Vector2 WorldToScreenPoint(ICanvasCamera? camera, Vector3 worldPoint)
    {
        if (camera is null)
        {
            return new Vector2(worldPoint.X, worldPoint.Y);
        }
        var screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The ray through a screen point: from the camera, or straight along +Z from in front of an overlay.</summary>
    public static Ray ScreenPointToRay(ICanvasCamera? camera, Vector2 screenPoint) =>
        camera?.ScreenPointToRay(screenPoint) ?? new Ray(new Vector3(screenPoint, -100000f), Vector3.UnitZ);
}
