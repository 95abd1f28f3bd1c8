using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Rendering;

public sealed partial class Camera
{
    private float? aspectOverride;
    private Matrix4x4? projectionOverride;
    private Matrix4x4? worldToCameraOverride;

    /// <summary>Width over height of the view; the pixel area's unless set.</summary>
    [NotInDocument]
    public float aspect
    {
        get
        {
            if (aspectOverride is { } value)
            {
                return value;
            }
            var area = pixelRect;
            return area.height > 0f ? area.width / area.height : 1f;
        }
        set => aspectOverride = value;
    }

    /// <summary>Camera space to clip space (row vectors); computed from the lens settings unless set.</summary>
    [NotInDocument]
    public Matrix4x4 projectionMatrix
    {
        get => projectionOverride ?? (orthographic
            ? ProjectionMatrices.Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
            : ProjectionMatrices.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane));
        set => projectionOverride = value;
    }

    /// <summary>World to camera space: the inverse of the camera's position and rotation, unless set.</summary>
    [NotInDocument]
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            if (worldToCameraOverride is { } value)
            {
                return value;
            }
            Matrix4x4.Invert(CameraPose(), out var inverse);
            return inverse;
        }
        set => worldToCameraOverride = value;
    }

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(worldToCameraMatrix, out var inverse);
            return inverse;
        }
    }

    public void ResetAspect() => aspectOverride = null;

    public void ResetProjectionMatrix() => projectionOverride = null;

    public void ResetWorldToCameraMatrix() => worldToCameraOverride = null;

    /// <summary>A world point in viewport space: x and y from 0 to 1 across the camera's area, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        var w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3(((clip.X / w) + 1f) * 0.5f, ((clip.Y / w) + 1f) * 0.5f, view.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var projection = projectionMatrix;
        Matrix4x4.Invert(projection, out var inverse);
        var ndc = new Vector3((position.X * 2f) - 1f, (position.Y * 2f) - 1f, ProjectionMatrices.NdcDepth(projection, position.Z));
        var view = ProjectionMatrices.Unproject(inverse, ndc);
        return Vector3.Transform(view, cameraToWorldMatrix);
    }

    /// <summary>A world point in screen pixels (origin at the lower left of the target), z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var area = pixelRect;
        return new Vector3((position.X - area.x) / area.width, (position.Y - area.y) / area.height, position.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var area = pixelRect;
        return new Vector3(area.x + (position.X * area.width), area.y + (position.Y * area.height), position.Z);
    }

    /// <summary>The ray from the near plane through a viewport point, along what the camera shows there.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        Matrix4x4.Invert(projectionMatrix, out var inverse);
        var x = (position.X * 2f) - 1f;
        var y = (position.Y * 2f) - 1f;
        var toWorld = cameraToWorldMatrix;
        var near = Vector3.Transform(ProjectionMatrices.Unproject(inverse, new Vector3(x, y, -1f)), toWorld);
        var far = Vector3.Transform(ProjectionMatrices.Unproject(inverse, new Vector3(x, y, 1f)), toWorld);
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    Ray UI.ICanvasCamera.ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));
}
