/*
 * Holds an on/off state and settles each change with an optional group before showing or
 * announcing it. Clicks, submits and isOn lead to Set, which may ask the group to switch the
 * others off, or may refuse to switch off the last one. The group calls back into Set on those
 * others. Membership follows the enabled state: OnEnable registers and OnDisable unregisters,
 * while the group reference and the state are kept.
 */
namespace Kiln.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>; its
/// <see cref="graphic"/> (the check mark) shows only while on. In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool on;
    private ToggleGroup? groupValue;
    private Graphic? checkGraphic;

    public UICallback<bool> onValueChanged { get; } = new();

    /// <summary>The graphic shown while on.</summary>
    public Graphic? graphic
    {
        get => checkGraphic;
        set
        {
            checkGraphic = value;
            ShowState();
        }
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            if (ReferenceEquals(groupValue, value))
            {
                return;
            }
            groupValue?.UnregisterToggle(this);
            groupValue = value;
            // An inactive toggle only remembers the group; OnEnable registers it later.
            if (value is not null && isActiveAndEnabled)
            {
                value.RegisterToggle(this);
                if (on)
                {
                    value.NotifyToggleOn(this);
                }
            }
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left)
        {
            Flip();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    internal void Set(bool value, bool sendCallback)
    {
        if (on == value)
        {
            return;
        }
        var previous = on;
        // Stored before the group is asked, because AnyTogglesOn reads this toggle too, and the
        // others may switch off only once this one counts as on.
        on = value;
        if (groupValue is { isActiveAndEnabled: true } && isActiveAndEnabled)
        {
            // Switching off the only active toggle when the group forbids it turns it back on; on
            // then equals previous, so no event is raised. When switching on, the others raise
            // their events before this one does.
            if (on || (!groupValue.AnyTogglesOn() && !groupValue.allowSwitchOff))
            {
                on = true;
                groupValue.NotifyToggleOn(this, sendCallback);
            }
        }
        ShowState();
        if (sendCallback && on != previous)
        {
            onValueChanged.Invoke(on);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (groupValue is not null)
        {
            groupValue.RegisterToggle(this);
            if (on)
            {
                // A toggle that comes back on wins over the one active meanwhile, without raising
                // events on the others.
                groupValue.NotifyToggleOn(this, false);
            }
        }
        ShowState();
    }

    protected override void OnDisable()
    {
        // Leaves the group first, so a disabled toggle no longer counts as its active one.
        groupValue?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void Flip()
    {
        if (IsActive() && IsInteractable())
        {
            // Interactability is checked only here, for user input; code can still set isOn on a
            // disabled control.
            isOn = !on;
        }
    }

    /// <summary>
    /// Changes only the alpha, with no fade time; the graphic stays enabled.
    /// </summary>
    private void ShowState() => checkGraphic?.CrossFadeAlpha(on ? 1f : 0f, 0f, true);
}
