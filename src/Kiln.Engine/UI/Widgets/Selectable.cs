/*
 * Keeps the pointer and selection flags that event handlers set, derives one state from them and
 * fades the target graphic to that state's colour. Handlers change a flag and then call
 * UpdateState, which recomputes the state and remembers it in shownState. Update compares the two
 * each frame to catch changes that arrive without an event. Enabling applies the colour at once,
 * while disabling clears the flags and the tint. Derived controls that override OnEnable,
 * OnDisable or OnPointerDown need to call the base method to keep this working.
 */
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// Base of the controls: interactable or not (also through the canvas groups above), selected by a press, and
/// tinting its target graphic for the normal, highlighted (pointer over), pressed, selected and disabled states.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool interactableValue = true;
    private ColorBlock colorBlock = ColorBlock.defaultColorBlock;
    /// <summary>
    /// The last state handed to UpdateState's tinting. The value -1 stands for none shown yet, so
    /// the comparison in Update sees a difference.
    /// </summary>
    private SelectionState shownState = (SelectionState)(-1);

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue != value)
            {
                interactableValue = value;
                // A control that can no longer be used gives up the selection, but only if it
                // holds it; another object's selection is left alone.
                if (!value && EventSystem.current is { } system && ReferenceEquals(system.currentSelectedGameObject, gameObject))
                {
                    system.SetSelectedGameObject(null);
                }
                UpdateState(false);
            }
        }
    }

    public Graphic? targetGraphic { get; set; }

    /// <summary>The target graphic when it is an image.</summary>
    [NotInDocument]
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors
    {
        get => colorBlock;
        set
        {
            // Applied at once, so a new palette does not fade in from the old one.
            colorBlock = value;
            UpdateState(true);
        }
    }

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    /// <summary>
    /// Follows OnSelect and OnDeselect and does not query the event system.
    /// </summary>
    protected bool hasSelection { get; private set; }

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            // The order of the tests is the priority: disabled, pressed, selected, highlighted,
            // normal. A selected control under the pointer therefore shows Selected, and a held
            // one shows Pressed although the press also selected it.
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (isPointerDown)
            {
                return SelectionState.Pressed;
            }
            if (hasSelection)
            {
                return SelectionState.Selected;
            }
            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True when it is interactable and no canvas group above forbids interaction.</summary>
    public virtual bool IsInteractable() => interactableValue && CanvasGroup.AllowsInteraction(transform);

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        // Does nothing without an event system, or while one is already changing its selection, so
        // a call from a selection handler does not start a nested change.
        if (EventSystem.current is { alreadySelecting: false } system)
        {
            system.SetSelectedGameObject(gameObject);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left)
        {
            return;
        }
        if (IsInteractable() && eventData.eventSystem is { } system)
        {
            system.SetSelectedGameObject(gameObject, eventData);
        }
        // Set even when the control is not interactable; Disabled outranks it in
        // currentSelectionState, so the press does not show until interaction is allowed.
        isPointerDown = true;
        UpdateState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left)
        {
            return;
        }
        // Clears the flag wherever the pointer is at release; the state then falls back to
        // selected, highlighted or normal.
        isPointerDown = false;
        UpdateState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        UpdateState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        UpdateState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        UpdateState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        UpdateState(false);
    }

    /// <summary>
    /// Keeps a graphic assigned earlier and otherwise takes one from the same object, which may
    /// leave it null; UpdateState then skips the tint.
    /// </summary>
    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => UpdateState(true);

    protected override void OnDisable()
    {
        // A disabled control may miss the matching up, exit or deselect event, so stale flags
        // would otherwise show a pressed or highlighted state on the next enable.
        isPointerDown = isPointerInside = hasSelection = false;
        shownState = (SelectionState)(-1);
        if (transition == Transition.ColorTint)
        {
            // White is the neutral tint, so the graphic returns to its own colour while the
            // control is off.
            targetGraphic?.CrossFadeColor(Color.white, 0f, true, true);
        }
    }

    // Canvas groups can change interaction without telling; the shown state follows within a frame.
    protected override void Update()
    {
        if (currentSelectionState != shownState)
        {
            UpdateState(false);
        }
    }

    /// <summary>Shows the current state on the target graphic, at once or fading.</summary>
    protected void UpdateState(bool instant)
    {
        var state = currentSelectionState;
        // Recorded before the early return, so a control without a tint does not make Update call
        // this again each frame for the same state.
        shownState = state;
        if (transition != Transition.ColorTint || targetGraphic is null || !isActiveAndEnabled)
        {
            return;
        }
        var tint = state switch
        {
            SelectionState.Highlighted => colorBlock.highlightedColor,
            SelectionState.Pressed => colorBlock.pressedColor,
            SelectionState.Selected => colorBlock.selectedColor,
            SelectionState.Disabled => colorBlock.disabledColor,
            _ => colorBlock.normalColor,
        };
        // The multiplier scales the palette colour: a channel of 0.5 with multiplier 2 gives 1. A
        // duration of 0 applies the tint immediately.
        targetGraphic.CrossFadeColor(tint * colorBlock.colorMultiplier, instant ? 0f : colorBlock.fadeDuration, true, true);
    }
}
