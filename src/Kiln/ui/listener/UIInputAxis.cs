using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.UI;

/// <summary>
/// Reads the "Horizontal" and "Vertical" axes every frame: <see cref="onAction"/> on each frame with input,
/// <see cref="onEnd"/> once when the input comes back to rest.
/// </summary>
[LuaClass]
public class UIInputAxis : ScriptBehaviour
{
    public Vector2 axis;
    public Action? onAction;
    public Action? onEnd;
    private bool running;

    /// <summary>A new axis reader on <paramref name="go"/>, beside any it has.</summary>
    public static UIInputAxis Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.AddComponent<UIInputAxis>();
    }

    public static UIInputAxis GetByT(Transform transform) => Get(transform.gameObject);

    public static UIInputAxis GetByC(Component component) => Get(component.gameObject);

    protected override void Update()
    {
        axis = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (axis != Vector2.Zero)
        {
            running = true;
            onAction?.Invoke();
        }
        else if (running)
        {
            running = false;
            onEnd?.Invoke();
        }
    }

    protected override void OnDestroy() => onAction = null;
}
