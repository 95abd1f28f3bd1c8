/*
 * Fits a rectangle to its own content during a layout rebuild. LayoutRebuilder calls
 * SetLayoutHorizontal and later SetLayoutVertical, and both hand their axis and mode to Fit, which
 * asks LayoutUtility for the size. Setting a mode, enabling and disabling each queue another
 * rebuild.
 */
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of the layout elements on its object.</summary>
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    private FitMode horizontal;
    private FitMode vertical;
    private LayoutWatcher? watcher;

    public FitMode horizontalFit
    {
        get => horizontal;
        set
        {
            horizontal = value;
            SetDirty();
        }
    }

    public FitMode verticalFit
    {
        get => vertical;
        set
        {
            vertical = value;
            SetDirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(0, horizontal);

    public void SetLayoutVertical() => Fit(1, vertical);

    protected override void Awake() => RequireRectTransform();

    protected override void OnEnable()
    {
        // Created on the first enable and reused later; OnDisable takes it off the rebuilder's
        // list, so a new enable does not add it twice.
        watcher ??= new LayoutWatcher(this);
        watcher.Reset();
        LayoutRebuilder.Watch(watcher);
        SetDirty();
    }

    protected override void OnDisable()
    {
        if (watcher is not null)
        {
            LayoutRebuilder.Unwatch(watcher);
        }
        SetDirty();
    }

    private void Fit(int axis, FitMode mode)
    {
        // Unconstrained leaves the axis at its present size.
        if (mode == FitMode.Unconstrained || transform is not RectTransform rect)
        {
            return;
        }
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectTransformAxis)axis, size);
    }

    private void SetDirty()
    {
        if (transform is RectTransform rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }
}
