using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>Lets a UI element take the pointer only inside the 2D polygon collider on its object.</summary>
public class PolygonTouch : ScriptBehaviour, ICanvasRaycastFilter
{
    public PolygonCollider2D? polygon;

    public bool IsRaycastLocationValid(Vector2 screenPoint, ICanvasCamera? eventCamera)
    {
        polygon ??= GetComponent<PolygonCollider2D>();
        if (polygon is not { IsDestroyed: false } shape)
            return false;
        // An overlay canvas puts screen pixels at world points; a camera converts them.
        var world = eventCamera is Camera camera ? camera.ScreenToWorldPoint(new Vector3(screenPoint, 0)) : new Vector3(screenPoint, 0);
        return shape.OverlapPoint(new Vector2(world.X, world.Y));
    }

    protected override void OnDestroy() => polygon = null;
}
