using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Shapes the projection of the camera on its object: <see cref="lensShift"/> moves the image across the view
/// (1 = a whole view width or height), <see cref="skew"/> shears the view volume (x and y move by skew times the
/// depth in front of the camera), so an orthographic camera looks obliquely. Applied before each render and on
/// <see cref="ApplyProjection"/>; disabling it gives the camera back its plain projection.
/// </summary>
public sealed class CameraPerspective : ScriptBehaviour
{
    public Vector2 lensShift { get; set; }

    public Vector2 skew { get; set; }

    /// <summary>The camera on the same object, or none.</summary>
    public Camera? targetCamera => GetComponent<Camera>();

    /// <summary>Gives the camera its shaped projection at once: its own lens settings, then the shift and the skew.</summary>
    public void ApplyProjection()
    {
        if (targetCamera is not { } camera)
        {
            return;
        }
        camera.ResetProjectionMatrix();
        camera.projectionMatrix = Shape(camera.projectionMatrix, lensShift, skew);
    }

    /// <summary>Where a viewport position (0 to 1 across the view) looks into the scene under the shaped projection.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var camera = RequireCamera();
        ApplyProjection();
        return camera.ViewportPointToRay(position);
    }

    public Ray ScreenPointToRay(Vector3 position)
    {
        return ViewportPointToRay(RequireCamera().ScreenToViewportPoint(position));
    }

    private Camera RequireCamera() => targetCamera ?? throw new InvalidOperationException($"Failed to cast a ray from camera perspective '{name}': its object has no camera.");

    /// <summary>The projection moved by the shift in clip space and sheared by the skew in camera space (row vectors).</summary>
    internal static Matrix4x4 Shape(Matrix4x4 projection, Vector2 lensShift, Vector2 skew)
    {
        var shear = Matrix4x4.Identity;
        shear.M31 = skew.X;
        shear.M32 = skew.Y;
        var p = shear * projection;
        // x_clip += 2 shift.x w_clip: adds the w column, scaled, to the x and y columns.
        var sx = 2f * lensShift.X;
        var sy = 2f * lensShift.Y;
        p.M11 += sx * p.M14;
        p.M21 += sx * p.M24;
        p.M31 += sx * p.M34;
        p.M41 += sx * p.M44;
        p.M12 += sy * p.M14;
        p.M22 += sy * p.M24;
        p.M32 += sy * p.M34;
        p.M42 += sy * p.M44;
        return p;
    }

    protected override void OnPreRender() => ApplyProjection();

    protected override void OnDisable() => targetCamera?.ResetProjectionMatrix();
}
