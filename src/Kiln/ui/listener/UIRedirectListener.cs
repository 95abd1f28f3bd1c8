using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.UI;

/// <summary>
/// Sends pointer down, up and click on its object on to <see cref="target"/> as new empty pointer events. An
/// object already on the way of the event being forwarded is not sent it again, so a target that leads back
/// (itself, or a cycle of redirects) gets each event once.
/// </summary>
[LuaClass]
public class UIRedirectListener : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The objects whose redirects are forwarding the current event, outermost first.</summary>
    private static readonly List<GameObject> Forwarding = [];

    public GameObject? target;

    public static UIRedirectListener Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<UIRedirectListener>() ?? go.AddComponent<UIRedirectListener>();
    }

    public static UIRedirectListener GetByC(Component component) => Get(component.gameObject);

    public void SendOnDown() => Forward(ExecuteEvents.PointerDownHandler);

    public void SendOnUp() => Forward(ExecuteEvents.PointerUpHandler);

    public void SendOnClick() => Forward(ExecuteEvents.PointerClickHandler);

    [LuaHidden]
    public void OnPointerDown(PointerEventData eventData) => SendOnDown();

    [LuaHidden]
    public void OnPointerUp(PointerEventData eventData) => SendOnUp();

    [LuaHidden]
    public void OnPointerClick(PointerEventData eventData) => SendOnClick();

    private void Forward<T>(EventFunction<T> handler)
        where T : class, IEventSystemHandler
    {
        if (target is not { IsDestroyed: false } to || to == gameObject || Forwarding.Contains(to) || Forwarding.Contains(gameObject))
        {
            return;
        }
        Forwarding.Add(gameObject);
        try
        {
            ExecuteEvents.Execute(to, new PointerEventData(EventSystem.current), handler);
        }
        finally
        {
            Forwarding.Remove(gameObject);
        }
    }

    protected override void OnDestroy() => target = null;
}
