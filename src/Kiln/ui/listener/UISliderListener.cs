/*
 * Relays a slider's value changes to a script callback, subscribing in Awake and unsubscribing in
 * OnDestroy.
 */
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.UI;

/// <summary>Value changes of the first slider on its object or below, as <see cref="onChange"/> with the new value.</summary>
[LuaClass]
public class UISliderListener : ScriptBehaviour
{
    public Action<float>? onChange;
    private Slider? slider;

    public static UISliderListener Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<UISliderListener>() ?? go.AddComponent<UISliderListener>();
    }

    public static UISliderListener GetByT(Transform transform) => Get(transform.gameObject);

    public static UISliderListener GetByC(Component component) => Get(component.gameObject);

    protected override void Awake()
    {
        // The search runs only here, so a slider added below the object later is not picked up.
        slider = gameObject.GetComponentInChildren<Slider>(true);
        if (slider is null)
        {
            Log.Warning($"Failed to listen to the slider of '{name}': it has no slider on it or below.");
            return;
        }
        slider.onValueChanged.AddListener(Changed);
    }

    /// <summary>
    /// The callback is looked up at each change, so scripts may assign or replace it after Awake
    /// has subscribed.
    /// </summary>
    private void Changed(float value) => onChange?.Invoke(value);

    protected override void OnDestroy()
    {
        onChange = null;
        // The slider may sit on a child and outlive this component, so the subscription is removed
        // explicitly; it is null when Awake found none.
        slider?.onValueChanged.RemoveListener(Changed);
        slider = null;
    }
}
