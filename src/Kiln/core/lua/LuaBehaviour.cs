using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.Lua;

/// <summary>Per-object lifecycle functions of scripts; each is called with no arguments, and only when set.</summary>
[LuaClass(MarkedOnly = true)]
public class LuaBehaviour : ScriptBehaviour
{
    [LuaMember] public Action? onStart;
    [LuaMember] public Action? onUpdate;
    [LuaMember] public Action? onFixedUpdate;
    [LuaMember] public Action? onDestroy;
    [LuaMember] public Action? onEnable;
    [LuaMember] public Action? onDisable;

    /// <summary>Attaches a new behaviour holding <paramref name="onStart"/>; none without an object.</summary>
    [LuaMember]
    public static LuaBehaviour? CreateWithOnStart(GameObject? go, Action? onStart)
    {
        if (go == null)
            return null;
        var behaviour = go.AddComponent<LuaBehaviour>();
        behaviour.onStart = onStart;
        return behaviour;
    }

    /// <summary>The behaviour already on <paramref name="go"/>, or a newly attached one; none without an object.</summary>
    [LuaMember]
    public static LuaBehaviour? CreateSingle(GameObject? go) => go == null ? null : go.GetComponent<LuaBehaviour>() ?? go.AddComponent<LuaBehaviour>();

    protected override void OnEnable() => onEnable?.Invoke();

    protected override void Start() => onStart?.Invoke();

    protected override void Update() => onUpdate?.Invoke();

    protected override void FixedUpdate() => onFixedUpdate?.Invoke();

    protected override void OnDisable() => onDisable?.Invoke();

    protected override void OnDestroy()
    {
        onDestroy?.Invoke();
        onStart = onUpdate = onFixedUpdate = onDestroy = onEnable = onDisable = null;
    }
}
