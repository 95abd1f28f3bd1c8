/*
 * Relays a toggle's changes to script callbacks, subscribing in Awake and unsubscribing in
 * OnDestroy.
 */
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.UI;

/// <summary>Value changes of the first toggle on its object or below: <see cref="onTrue"/> or <see cref="onFalse"/>, then <see cref="onChange"/>.</summary>
[LuaClass]
public class UIToggleListener : ScriptBehaviour
{
    public Action? onTrue;
    public Action? onFalse;
    public Action<bool>? onChange;
    private Toggle? toggle;

    public static UIToggleListener Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<UIToggleListener>() ?? go.AddComponent<UIToggleListener>();
    }

    public static UIToggleListener GetByT(Transform transform) => Get(transform.gameObject);

    public static UIToggleListener GetByC(Component component) => Get(component.gameObject);

    protected override void Awake()
    {
        // Found once, here; a toggle added below the object afterwards is not listened to.
        toggle = gameObject.GetComponentInChildren<Toggle>(true);
        if (toggle is null)
        {
            Log.Warning($"Failed to listen to the toggle of '{name}': it has no toggle on it or below.");
            return;
        }
        toggle.onValueChanged.AddListener(Changed);
    }

    /// <summary>
    /// A change to false invokes onFalse and then onChange with false. The two steps are
    /// independent, so onChange runs even when the callback for that state is unassigned, but an
    /// exception thrown by the first keeps it from running.
    /// </summary>
    private void Changed(bool value)
    {
        (value ? onTrue : onFalse)?.Invoke();
        onChange?.Invoke(value);
    }

    protected override void OnDestroy()
    {
        onTrue = onFalse = null;
        onChange = null;
        // Removes the handler from a toggle that may live on after this component; null when Awake
        // found none.
        toggle?.onValueChanged.RemoveListener(Changed);
        toggle = null;
    }
}
