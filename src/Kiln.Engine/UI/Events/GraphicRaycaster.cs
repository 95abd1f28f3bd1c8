/*
 * Finds the graphics of one canvas under a screen position and appends them to the caller's list.
 * Raycast first has Collect walk the hierarchy in draw order into candidates, then tests these
 * from last to first: rectangle, facing, distance and at last the graphic's own check. The results
 * are not cleared here, since EventSystem.RaycastAll gathers the hits of all modules in one list
 * and then sorts them by the values filled in here.
 */
using System.Numerics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// The hit-test component of a canvas: finds the graphics with <see cref="Graphic.raycastTarget"/> under the pointer,
/// topmost first, that every filter above them accepts (canvas groups, rectangle masks, the graphic's own
/// <see cref="Graphic.IsRaycastLocationValid"/>). Nested canvases with a hit-test component of their own are left to it.
/// </summary>
public sealed class GraphicRaycaster : BaseRaycaster
{
    private readonly List<(Graphic graphic, int depth, int sortingOrder)> candidates = [];

    /// <summary>Ignore graphics turned away from the camera.</summary>
    public bool ignoreReversedGraphics { get; set; } = true;

    public Canvas? canvas => GetComponent<Canvas>();

    public override ICanvasCamera? eventCamera => canvas?.EventCamera;

    /// <summary>
    /// Only a canvas whose root is an overlay ranks by its sorting order here; otherwise the lowest
    /// value is returned.
    /// </summary>
    public override int sortOrderPriority =>
        canvas is { } c && c.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay ? c.sortingOrder : int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        var own = canvas;
        if (own is null || !own.isActiveAndEnabled)
        {
            return;
        }
        own.rootCanvas.UpdateScreenPlacement();
        var camera = eventCamera;
        var position = eventData.position;
        if (camera is not null && !camera.pixelRect.Contains(position))
        {
            return;
        }
        candidates.Clear();
        var depth = 0;
        Collect(own.transform, own, own.sortingOrder, ref depth);
        var ray = RectTransformUtility.ScreenPointToRay(camera, position);
        var found = 0;
        // Later drawn graphics lie on top, so going backwards gives them the lower Index, the last
        // tie-breaker in CompareHits.
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var (graphic, graphicDepth, sortingOrder) = candidates[i];
            var rect = graphic.rectTransform;
            if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, position, camera, out var world))
            {
                continue;
            }
            var local = rect.InverseTransformPoint(world);
            if (!rect.rect.Contains(new Vector2(local.X, local.Y)))
            {
                continue;
            }
            // Positive when the graphic's Z axis points along the ray: for a ray along (0, 0, 1),
            // an unrotated, unscaled graphic gives 1 and one turned halfway round its Y axis gives
            // -1. Edge-on gives 0 and is skipped too.
            var facing = Vector3.Dot(ray.direction, Vector3.TransformNormal(Vector3.UnitZ, rect.localToWorldMatrix));
            if (ignoreReversedGraphics && facing <= 0f)
            {
                continue;
            }
            var distance = Vector3.Dot(world - ray.origin, ray.direction);
            if (camera is not null && distance < 0f)
            {
                continue;
            }
            if (!graphic.Raycast(position, camera))
            {
                continue;
            }
            results.Add(new RaycastResult
            {
                GameObject = graphic.gameObject,
                Module = this,
                Distance = camera is null ? 0f : distance,
                Index = found++,
                Depth = graphicDepth,
                SortingOrder = sortingOrder,
                WorldPosition = world,
                ScreenPosition = position,
            });
        }
        candidates.Clear();
    }

    // The graphics of the canvas in draw order.
    private void Collect(Transform node, Canvas own, int sortingOrder, ref int depth)
    {
        var gameObject = node.gameObject;
        if (!gameObject.activeInHierarchy)
        {
            return;
        }
        var nested = gameObject.GetComponent<Canvas>();
        if (nested is not null && !ReferenceEquals(nested, own) && nested.isActiveAndEnabled)
        {
            // A nested canvas with an active raycaster reports its own subtree, so going on would
            // list its graphics twice.
            if (gameObject.GetComponent<GraphicRaycaster>() is { isActiveAndEnabled: true })
            {
                return;
            }
            if (nested.overrideSorting)
            {
                // The parameter is passed by value, so the override holds for this subtree and not
                // for siblings.
                sortingOrder = nested.sortingOrder;
            }
        }
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { isActiveAndEnabled: true } graphic)
            {
                // Graphics that take no hits are counted too, so depth is the draw position: if
                // the second of three is not a target, the others get 0 and 2.
                var order = depth++;
                if (graphic.raycastTarget)
                {
                    candidates.Add((graphic, order, sortingOrder));
                }
            }
        }
        for (var i = 0; i < node.childCount; i++)
        {
            Collect(node.GetChild(i), own, sortingOrder, ref depth);
        }
    }
}
