/*
 * Gives scripts static access to one string-keyed dispatcher held by a manager component. Awake
 * claims the singleton slot and OnDestroy releases it; the static methods go through Instance and
 * do nothing while it is null. Dispatch runs the listeners before it returns, so an exception from
 * one ends the delivery and reaches the caller.
 */
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.Event;

/// <summary>The application-wide event hub: one dispatcher whose events are always delivered at once.</summary>
[LuaClass(MarkedOnly = true)]
public class EventManager : ScriptBehaviour
{
    [LuaMember]
    public static EventManager? Instance => SingletonSlot<EventManager>.Current;

    public readonly EventDispatcher<string> dispatcher = new();

    protected override void Awake() => SingletonSlot<EventManager>.Claim(this);

    protected override void OnDestroy()
    {
        SingletonSlot<EventManager>.Release(this);
    }

    [LuaMember]
    public static void Add(string name, Action action) => Instance?.dispatcher.AddListener(name, action);

    /// <summary>
    /// Takes off only the latest matching registration; an action added twice is still called once
    /// afterwards.
    /// </summary>
    [LuaMember]
    public static void Remove(string name, Action action) => Instance?.dispatcher.RemoveListener(name, action);

    [LuaMember]
    public static void Add2(string name, Action<string, object?> action) => Instance?.dispatcher.AddListener(name, action);

    [LuaMember]
    public static void Remove2(string name, Action<string, object?> action) => Instance?.dispatcher.RemoveListener(name, action);

    [LuaMember]
    public static void Dispatch(string name, object? o) => Instance?.dispatcher.Dispatch(name, o);
}
