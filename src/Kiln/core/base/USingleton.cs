using Kiln.Engine.Objects;

namespace Kiln.Base;

/// <summary>Base of a component that is the one live instance of its type while it exists.</summary>
public abstract class USingleton<T> : ScriptBehaviour where T : USingleton<T>
{
    protected static T? instance;

    public static T? Instance => instance;

    protected override void Awake() => instance = (T)this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
