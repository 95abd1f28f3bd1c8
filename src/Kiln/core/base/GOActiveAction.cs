using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.Base;

/// <summary>Runs a callback now when its object is active, otherwise once when the object next becomes active.</summary>
[LuaClass(MarkedOnly = true)]
public class GOActiveAction : ScriptBehaviour
{
    public Action? onEnable;

    [LuaMember]
    public static void Do(GameObject? go, Action action)
    {
        if (go == null || go.IsDestroyed)
            return;
        if (go.activeInHierarchy)
        {
            action();
            return;
        }
        var pending = EngineHelper.CreateSingleComponent<GOActiveAction>(go)!;
        pending.onEnable = action;
    }

    protected override void OnEnable()
    {
        var action = onEnable;
        onEnable = null;
        action?.Invoke();
    }

    protected override void OnDestroy() => onEnable = null;
}
