using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.UI;

/// <summary>One keyboard key every frame: <see cref="onDown"/> as it goes down, <see cref="onUp"/> as it comes up, <see cref="onAction"/> while held.</summary>
[LuaClass]
public class UIInputKey : ScriptBehaviour
{
    public KeyCode key;
    public Action? onDown;
    public Action? onUp;
    public Action? onAction;

    /// <summary>A new key reader on <paramref name="go"/>, beside any it has.</summary>
    public static UIInputKey Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.AddComponent<UIInputKey>();
    }

    public static UIInputKey GetByT(Transform transform) => Get(transform.gameObject);

    public static UIInputKey GetByC(Component component) => Get(component.gameObject);

    protected override void Update()
    {
        if (Input.GetKeyDown(key))
        {
            onDown?.Invoke();
        }
        if (Input.GetKeyUp(key))
        {
            onUp?.Invoke();
        }
        if (Input.GetKey(key))
        {
            onAction?.Invoke();
        }
    }

    protected override void OnDestroy() => onDown = onUp = onAction = null;
}
