using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>Base of the UI components.</summary>
public abstract class UIBehaviour : ScriptBehaviour
{
    /// <summary>True while the component is enabled on an active object.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>The object's rectangle transform; one replaces a plain transform the first time it is asked for.</summary>
    protected RectTransform RequireRectTransform() =>
        transform as RectTransform ?? (RectTransform)gameObject.AddComponent(typeof(RectTransform));
}
