using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.UI;

/// <summary>
/// The root of a tree of UI graphics, drawn as one ordered list. A root canvas is placed over the screen (overlay),
/// in front of its camera or in the world; a nested canvas draws with its parent unless it overrides the sorting,
/// in which case it draws on its own at its <see cref="sortingOrder"/> among the canvases of the same camera.
/// </summary>
public sealed class Canvas : UIBehaviour
{
    private static readonly List<Canvas> Enabled = [];
    private static long enableCounter;
    private int ownSortingOrder;
    private float ownScaleFactor = 1f;
    private bool overrideSortingValue;

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> allCanvases => Enabled;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera that draws a camera or world canvas and through which its events are seen.</summary>
    public ICanvasCamera? worldCamera { get; set; }

    /// <summary>Distance in front of <see cref="worldCamera"/> of a camera canvas.</summary>
    public float planeDistance { get; set; } = 100f;

    /// <summary>Draws a nested canvas on its own at its own sorting order.</summary>
    public bool overrideSorting
    {
        get => overrideSortingValue;
        set
        {
            overrideSortingValue = value;
            SceneChanges.Mark();
        }
    }

    /// <summary>The order among canvases of the same camera (higher draws later, on top); nested canvases without override sorting report their parent's.</summary>
    public int sortingOrder
    {
        get => isRootCanvas || overrideSorting ? ownSortingOrder : ParentCanvas()?.sortingOrder ?? ownSortingOrder;
        set => ownSortingOrder = value;
    }

    /// <summary>Units of the canvas per screen pixel inverse: a screen canvas is this many pixels per unit. Set by a <see cref="CanvasScaler"/>.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? ownScaleFactor : rootCanvas.scaleFactor;
        set => ownScaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>Pixels per unit of sprites that are drawn at their pixel size.</summary>
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas => ParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var parent = ParentCanvas(); parent is not null; parent = parent.ParentCanvas())
            {
                root = parent;
            }
            return root;
        }
    }

    /// <summary>The canvas this one draws with: itself when it is a root or overrides sorting, else its parent's.</summary>
    internal Canvas DrawingCanvas => isRootCanvas || overrideSorting ? this : ParentCanvas()!.DrawingCanvas;

    /// <summary>The camera a canvas is seen through; none for an overlay canvas.</summary>
    internal ICanvasCamera? EventCamera => rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : rootCanvas.worldCamera;

    internal CanvasBatch Batch { get; } = new();

    /// <summary>Order of enabling, to keep the drawing order of canvases of equal sorting order stable.</summary>
    internal long EnableOrder { get; private set; }

    internal Canvas? ParentCanvas()
    {
        for (var node = transform.parent; node is not null; node = node.parent)
        {
            var canvas = node.gameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.isActiveAndEnabled)
            {
                return canvas;
            }
        }
        return null;
    }

    /// <summary>Places a root screen canvas over the screen (or its camera) at its scale; other canvases stay as they are.</summary>
    internal void UpdateScreenPlacement()
    {
        if (!isRootCanvas || renderMode == RenderMode.WorldSpace)
        {
            return;
        }
        GetComponent<CanvasScaler>()?.Apply(this);
        var rect = (RectTransform)transform;
        var screen = renderMode == RenderMode.ScreenSpaceCamera && worldCamera is { } view ? view.pixelRect.size : ScreenSize();
        var scale = ownScaleFactor;
        SetIfChanged(rect, screen / scale, new Vector2(0.5f, 0.5f));
        if (renderMode == RenderMode.ScreenSpaceCamera && worldCamera is { } camera)
        {
            PlaceInFrontOf(rect, camera, scale);
            return;
        }
        var position = new Vector3(screen.X / 2f, screen.Y / 2f, 0f);
        if (rect.position != position)
        {
            rect.position = position;
        }
        if (rect.rotation != Quaternion.Identity)
        {
            rect.rotation = Quaternion.Identity;
        }
        var localScale = new Vector3(scale, scale, scale);
        if (rect.localScale != localScale)
        {
            rect.localScale = localScale;
        }
    }

    /// <summary>The screen size in pixels: the engine's screen, else the size of the last device it was drawn on.</summary>
    internal Vector2 ScreenSize()
    {
        var width = Screen.width;
        var height = Screen.height;
        if (width > 0 && height > 0)
        {
            return new Vector2(width, height);
        }
        return Batch.LastTargetSize is { X: > 0, Y: > 0 } size ? size : new Vector2(1280f, 720f);
    }

    protected override void Awake() => RequireRectTransform();

    protected override void OnEnable()
    {
        EnableOrder = ++enableCounter;
        Enabled.Add(this);
    }

    protected override void OnDisable() => Enabled.Remove(this);

    protected override void OnDestroy() => Batch.Release();

    private static void SetIfChanged(RectTransform rect, Vector2 size, Vector2 pivot)
    {
        if (rect.anchorMin != Vector2.Zero)
        {
            rect.anchorMin = Vector2.Zero;
        }
        if (rect.anchorMax != Vector2.Zero)
        {
            rect.anchorMax = Vector2.Zero;
        }
        if (rect.pivot != pivot)
        {
            rect.pivot = pivot;
        }
        if (rect.sizeDelta != size)
        {
            rect.sizeDelta = size;
        }
    }

    // Fits the canvas to the camera's view at the plane distance: its centre on the view axis, one canvas unit per scaled pixel.
    private void PlaceInFrontOf(RectTransform rect, ICanvasCamera camera, float scale)
    {
        var pixels = camera.pixelRect;
        var center = camera.ScreenPointToRay(pixels.center);
        Matrix4x4.Invert(camera.worldToCameraMatrix, out var cameraToWorld);
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, cameraToWorld));
        var along = Vector3.Dot(center.direction, forward);
        var distance = along > 1e-6f ? planeDistance / along : planeDistance;
        var position = center.GetPoint(distance);
        var right = camera.ScreenPointToRay(new Vector2(pixels.xMax, pixels.center.Y));
        var rightAlong = Vector3.Dot(right.direction, forward);
        var rightPoint = right.GetPoint(rightAlong > 1e-6f ? planeDistance / rightAlong : planeDistance);
        var unitsPerPixel = (rightPoint - position).Length() / (pixels.width / 2f);
        var worldScale = unitsPerPixel * scale;
        var rotation = Quaternion.CreateFromRotationMatrix(cameraToWorld);
        if (rect.position != position)
        {
            rect.position = position;
        }
        if (rect.rotation != rotation)
        {
            rect.rotation = rotation;
        }
        var localScale = new Vector3(worldScale, worldScale, worldScale);
        if (rect.localScale != localScale)
        {
            rect.localScale = localScale;
        }
    }
}
