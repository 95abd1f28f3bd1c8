/*
 * Holds layout sizes set by hand, which LayoutUtility reads and weighs by priority against other
 * elements on the object. Setters go through Set, which queues a rebuild only on a real change;
 * enabling and disabling queue one as well, because a disabled element no longer counts.
 */
namespace Kiln.Engine.UI;

/// <summary>Sizes given by hand for layout, over those of the other elements on the object (priority 1).</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignore;
    /// <summary>
    /// Negative means "not given": LayoutUtility skips it and falls back to other elements. A 0 is
    /// a real size.
    /// </summary>
    private float minW = -1f;
    private float minH = -1f;
    private float preferredW = -1f;
    private float preferredH = -1f;
    private float flexibleW = -1f;
    private float flexibleH = -1f;
    private int priority = 1;

    public bool ignoreLayout
    {
        get => ignore;
        set => Set(ref ignore, value);
    }

    public float minWidth
    {
        get => minW;
        set => Set(ref minW, value);
    }

    public float minHeight
    {
        get => minH;
        set => Set(ref minH, value);
    }

    public float preferredWidth
    {
        get => preferredW;
        set => Set(ref preferredW, value);
    }

    public float preferredHeight
    {
        get => preferredH;
        set => Set(ref preferredH, value);
    }

    public float flexibleWidth
    {
        get => flexibleW;
        set => Set(ref flexibleW, value);
    }

    public float flexibleHeight
    {
        get => flexibleH;
        set => Set(ref flexibleH, value);
    }

    public int layoutPriority
    {
        get => priority;
        set => Set(ref priority, value);
    }

    /// <summary>
    /// Nothing to calculate, since the sizes are stored directly.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    private void Set<T>(ref T field, T value)
    {
        // Writing the same value again costs no rebuild.
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }

    private void SetDirty()
    {
        if (transform is Objects.RectTransform rect)
        {
            // The rebuilder climbs to the topmost enclosing group, so a changed ignoreLayout makes
            // the parent gather its children anew.
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }
}
