namespace Kiln.Engine.UI;

/// <summary>A hit-test component: finds the objects under a pointer for the event system.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    private static readonly List<BaseRaycaster> Enabled = [];

    internal static IReadOnlyList<BaseRaycaster> all => Enabled;

    /// <summary>The camera events on this module are seen through; none for an overlay.</summary>
    public abstract ICanvasCamera? eventCamera { get; }

    /// <summary>Orders modules: higher sorting orders are above.</summary>
    public virtual int sortOrderPriority => int.MinValue;

    public virtual int renderOrderPriority => int.MinValue;

    /// <summary>Appends the hits under <paramref name="eventData"/>'s position to <paramref name="results"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected override void OnEnable() => Enabled.Add(this);

    protected override void OnDisable() => Enabled.Remove(this);
}
