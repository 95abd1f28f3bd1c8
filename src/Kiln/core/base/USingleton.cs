using Kiln.Engine.Objects;

namespace Kiln.Base;

/// <summary>Base of a component that is the one live instance of its type while it exists.</summary>
public abstract class USingleton<T> : ScriptBehaviour where T : USingleton<T>
{
    public static T? Instance => SingletonSlot<T>.Current;

    protected override void Awake() => SingletonSlot<T>.Claim((T)this);

    protected override void OnDestroy() => SingletonSlot<T>.Release((T)this);
}
