using Kiln.Engine.Lua;

namespace Kiln.UI;

/// <summary>
/// A panel loaded, instantiated, shown, hidden and closed like a view, but outside the manager: no layers,
/// stacking, sorting or hide rules. The scripts place its instance and give its canvas an order.
/// </summary>
[LuaClass(Creatable = true)]
public class UISView : UIViewBase
{
    protected override string Kind => "sub-view";

    protected override string LogHead => "UISView";

    protected override string InitLog => "UISView n:{0} p:{1} Init!";

    protected override string UnInitLog => "UISView n:{0} p:{1} UnInit!";

    protected override string OpenEvent => UIEvent.SUB_VIEW_ON_OPEN;

    protected override string CloseEvent => UIEvent.SUB_VIEW_ON_CLOSE;

    protected override void Register() => canvas!.overrideSorting = true;

    protected override void Unregister()
    {
    }
}
