namespace Kiln.Engine.Objects;

/// <summary>A component that can be switched on and off. It is live while enabled on an active object.</summary>
public abstract class Behaviour : Component
{
    private bool isEnabled = true;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value)
            {
                return;
            }
            isEnabled = value;
            SceneChanges.Mark();
            Lifecycle.Refresh(this);
        }
    }

    /// <summary>True between its enable and disable notices: enabled on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => IsLive;

    internal bool IsLive { get; set; }

    internal void InvokeEnable() => OnEnable();

    internal void InvokeDisable() => OnDisable();

    internal void SetEnabledSilently(bool value) => isEnabled = value;

    /// <summary>Called each time the behaviour becomes live (enabled on an active object).</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called each time the behaviour stops being live, and before it is destroyed.</summary>
    protected virtual void OnDisable()
    {
    }
}
