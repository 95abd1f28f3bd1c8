using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// Draws canvases. Each drawn canvas (a root, or a nested canvas that overrides sorting) first runs pending layout,
/// then walks its objects depth first, rebuilding only dirty vertex lists (no walk at all when nothing in the scenes
/// changed since its last build for the same view), and submits its graphics in that order to
/// the device, consecutive graphics of the same material, texture and clip rectangle in one draw. Overlay canvases
/// use a pixel-space orthographic projection; camera and world canvases the camera's matrices.
/// </summary>
public static class CanvasRenderer
{
    private static readonly List<Canvas> Pending = [];
    private static readonly Comparison<Canvas> ByOrder = CompareOrder;

    /// <summary>Draws the camera and world canvases seen by <paramref name="camera"/>, in sorting order. The camera's render step calls this after its renderers.</summary>
    public static void RenderCameraCanvases(IRenderDevice device, ICanvasCamera camera)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(camera);
        Gather(camera);
        for (var i = 0; i < Pending.Count; i++)
        {
            Render(Pending[i], device, camera);
        }
        Pending.Clear();
    }

    /// <summary>Draws the overlay canvases (and camera canvases without a camera) over the whole current target, in sorting order; after all cameras.</summary>
    public static void RenderOverlays(IRenderDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Gather(null);
        if (Pending.Count == 0)
        {
            return;
        }
        var target = device.RenderTarget;
        device.SetViewport(target is null
            ? new DeviceRect(0, 0, device.BackBufferWidth, device.BackBufferHeight)
            : new DeviceRect(0, 0, target.width, target.height));
        for (var i = 0; i < Pending.Count; i++)
        {
            Render(Pending[i], device, null);
        }
        Pending.Clear();
    }

    /// <summary>
    /// Draws one canvas into the device's current target and viewport: through <paramref name="camera"/>, or
    /// (none) in screen pixels. A nested canvas without override sorting is drawn with its parent instead.
    /// </summary>
    public static void Render(Canvas canvas, IRenderDevice device, ICanvasCamera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(device);
        if (!canvas.isActiveAndEnabled || !ReferenceEquals(canvas.DrawingCanvas, canvas))
        {
            return;
        }
        LayoutRebuilder.ProcessPending();
        var root = canvas.rootCanvas;
        var viewport = device.Viewport;
        root.Batch.LastTargetSize = new Vector2(viewport.Width, viewport.Height);
        root.UpdateScreenPlacement();
        camera ??= root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera;
        if (camera is null && root.renderMode == RenderMode.WorldSpace)
        {
            return;
        }
        Matrix4x4 view;
        Matrix4x4 projection;
        if (camera is null)
        {
            var screen = root.ScreenSize();
            view = Matrix4x4.Identity;
            projection = Matrix4x4.CreateOrthographicOffCenter(0f, screen.X, 0f, screen.Y, -10000f, 10000f);
        }
        else
        {
            view = camera.worldToCameraMatrix;
            projection = camera.projectionMatrix;
        }
        var state = new WalkState(view * projection, viewport);
        var batch = canvas.Batch;
        // Nothing in any scene changed since this canvas was built for this view: its runs and buffers still hold.
        if (!batch.Holds(SceneChanges.Version, state.ViewProjection, viewport, device))
        {
            var version = SceneChanges.Version;
            batch.Begin();
            var parent = canvas.transform.parent;
            var alpha = parent is null ? 1f : CanvasGroup.AlphaAt(parent);
            var clip = parent is null ? null : InheritedClip(parent, state);
            var depth = 0;
            Collect(canvas.transform, canvas, batch, alpha, clip, state, ref depth);
            // A walk that changed something itself (a rebuild dirtying another graphic) is not trusted to hold.
            batch.Built(SceneChanges.Version == version ? version : 0, state.ViewProjection, viewport);
        }
        if (batch.Runs.Count == 0)
        {
            return;
        }
        var (vertices, indices) = batch.Upload(device);
        device.SetViewProjection(view, projection);
        var previousScissor = device.Scissor;
        foreach (var run in batch.Runs)
        {
            device.SetScissor(run.Clip);
            // Materials are shared: the run's texture goes in for the draw and the material's own comes back after.
            var material = run.Material;
            var own = material.mainTexture;
            var swap = !ReferenceEquals(own, run.Texture);
            if (swap)
            {
                material.mainTexture = run.Texture;
            }
            device.DrawBuffers(vertices, indices, run.IndexStart, run.IndexCount, material, 0, Matrix4x4.Identity);
            if (swap)
            {
                material.mainTexture = own;
            }
        }
        device.SetScissor(previousScissor);
    }

    /// <summary>The device rectangle a rectangle transform covers, seen through the view-projection onto the viewport.</summary>
    internal static DeviceRect ScreenRect(RectTransform rect, in WalkState state)
    {
        var r = rect.rect;
        var matrix = rect.localToWorldMatrix * state.ViewProjection;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = [new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin)];
        foreach (var corner in corners)
        {
            var clipPoint = Vector4.Transform(new Vector4(corner, 0f, 1f), matrix);
            var w = MathF.Abs(clipPoint.W) < 1e-12f ? 1e-12f : clipPoint.W;
            var pixel = new Vector2(
                state.Viewport.X + ((clipPoint.X / w) + 1f) * 0.5f * state.Viewport.Width,
                state.Viewport.Y + ((clipPoint.Y / w) + 1f) * 0.5f * state.Viewport.Height);
            min = Vector2.Min(min, pixel);
            max = Vector2.Max(max, pixel);
        }
        var x0 = (int)MathF.Round(min.X);
        var y0 = (int)MathF.Round(min.Y);
        var x1 = (int)MathF.Round(max.X);
        var y1 = (int)MathF.Round(max.Y);
        return new DeviceRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void Gather(ICanvasCamera? camera)
    {
        Pending.Clear();
        var all = Canvas.allCanvases;
        for (var i = 0; i < all.Count; i++)
        {
            var canvas = all[i];
            if (!ReferenceEquals(canvas.DrawingCanvas, canvas))
            {
                continue;
            }
            var root = canvas.rootCanvas;
            var overlay = root.renderMode == RenderMode.ScreenSpaceOverlay
                || (root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera is null);
            if (camera is null ? overlay : !overlay && ReferenceEquals(root.worldCamera, camera))
            {
                Pending.Add(canvas);
            }
        }
        Pending.Sort(ByOrder);
    }

    private static int CompareOrder(Canvas a, Canvas b)
    {
        var order = a.sortingOrder.CompareTo(b.sortingOrder);
        return order != 0 ? order : a.EnableOrder.CompareTo(b.EnableOrder);
    }

    private static DeviceRect? InheritedClip(Transform from, in WalkState state)
    {
        DeviceRect? clip = null;
        for (var node = from; node is not null; node = node.parent)
        {
            var mask = node.gameObject.GetComponent<RectMask2D>();
            if (mask is not null && mask.isActiveAndEnabled)
            {
                clip = Intersect(clip, ScreenRect(mask.rectTransform, state));
            }
        }
        return clip;
    }

    private static DeviceRect Intersect(DeviceRect? current, DeviceRect next)
    {
        if (current is not { } c)
        {
            return next;
        }
        var x0 = Math.Max(c.X, next.X);
        var y0 = Math.Max(c.Y, next.Y);
        var x1 = Math.Min(c.XMax, next.XMax);
        var y1 = Math.Min(c.YMax, next.YMax);
        return new DeviceRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static bool Overlaps(DeviceRect clip, DeviceRect area) =>
        clip.Width > 0 && clip.Height > 0 && area.X < clip.XMax && area.XMax > clip.X && area.Y < clip.YMax && area.YMax > clip.Y;

    private static void Collect(Transform node, Canvas drawing, CanvasBatch batch, float alpha, DeviceRect? clip, in WalkState state, ref int depth)
    {
        var gameObject = node.gameObject;
        if (!gameObject.activeInHierarchy)
        {
            return;
        }
        var components = gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !ReferenceEquals(nested, drawing) && nested.isActiveAndEnabled && nested.overrideSorting:
                    return;
                case CanvasGroup group when group.isActiveAndEnabled:
                    alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
                    break;
                case RectMask2D mask when mask.isActiveAndEnabled:
                    clip = Intersect(clip, ScreenRect(mask.rectTransform, state));
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.isActiveAndEnabled)
            {
                continue;
            }
            graphic.Rebuild();
            graphic.depth = depth++;
            var graphicClip = graphic is MaskableGraphic { maskable: false } ? null : clip;
            if (graphicClip is { } bounds && !Overlaps(bounds, ScreenRect(graphic.rectTransform, state)))
            {
                continue;
            }
            Append(graphic, batch, alpha, graphicClip);
        }
        for (var i = 0; i < node.childCount; i++)
        {
            Collect(node.GetChild(i), drawing, batch, alpha, clip, state, ref depth);
        }
    }

    private static void Append(Graphic graphic, CanvasBatch batch, float alpha, DeviceRect? clip)
    {
        var vertices = graphic.MeshVertices;
        var indices = graphic.MeshIndices;
        var tint = graphic.canvasRendererColor;
        tint.a *= alpha;
        if (indices.Count == 0 || tint.a <= 0f)
        {
            return;
        }
        batch.EnsureRoom(vertices.Count, indices.Count);
        var matrix = graphic.transform.localToWorldMatrix;
        var first = batch.VertexCount;
        var indexStart = batch.IndexCount;
        batch.Tinting |= graphic.IsTinting;
        var scale = new Vector4(tint.r / 255f, tint.g / 255f, tint.b / 255f, tint.a / 255f);
        var placement = new BatchedPlacement(batch, batch.Build, first, indexStart, graphic.RebuildCount, matrix, scale);
        var repeats = graphic.Placement.Repeats(placement);
        graphic.Placement = placement;
        if (repeats)
        {
            // Placed as in the build before: its vertices and indices are still in the batch.
            batch.VertexCount += vertices.Count;
            batch.IndexCount += indices.Count;
            batch.AddRun(graphic.materialForRendering, graphic.mainTexture, clip, indexStart, indices.Count);
            return;
        }
        batch.Changed = true;
        var output = batch.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var source = vertices[i];
            ref var target = ref output[first + i];
            target.Position = Vector3.Transform(source.position, matrix);
            target.Normal = source.normal;
            target.Color = new Vector4(source.color.r, source.color.g, source.color.b, source.color.a) * scale;
            target.Uv0 = source.uv0;
            target.Uv1 = source.uv1;
            target.Uv2 = source.uv2;
            target.Uv3 = source.uv3;
        }
        batch.VertexCount += vertices.Count;
        var indexOutput = batch.Indices;
        for (var i = 0; i < indices.Count; i++)
        {
            indexOutput[indexStart + i] = first + indices[i];
        }
        batch.IndexCount += indices.Count;
        batch.AddRun(graphic.materialForRendering, graphic.mainTexture, clip, indexStart, indices.Count);
    }

    internal readonly record struct WalkState(Matrix4x4 ViewProjection, DeviceRect Viewport);
}
