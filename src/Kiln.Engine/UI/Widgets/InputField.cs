using System.Text;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// An editable line (or lines) of text. A press focuses it and places the caret; while focused it takes the text
/// typed on the platform and the editing keys (Backspace, Delete, arrows, Home, End, Return, Escape, and with Ctrl:
/// A, C, V, X through the platform clipboard). Shows <see cref="placeholder"/> while empty, and asterisks for
/// passwords and pins. Raises <see cref="onValueChanged"/> on each change and <see cref="onEndEdit"/> when it loses focus.
/// </summary>
public partial class InputField : Selectable, IPointerClickHandler, IDragHandler, IBeginDragHandler, IUpdateSelectedHandler
{
    private string value = string.Empty;
    private string original = string.Empty;
    private Text? textView;
    private InputFieldCaret? caret;
    private int caretIndex;
    private int anchorPosition;
    private bool focused;
    private float blinkStart;
    private bool caretShown;

    public UICallback<string> onValueChanged { get; } = new();

    public UICallback<string> onEndEdit { get; } = new();

    /// <summary>Called for each typed character with the text and position; returns the character to insert, or '\0' to drop it.</summary>
    public Func<string, int, char, char>? onValidateInput { get; set; }

    public Text? textComponent
    {
        get => textView;
        set
        {
            textView = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    public ContentType contentType { get; set; } = ContentType.Standard;

    public LineType lineType { get; set; } = LineType.SingleLine;

    /// <summary>Characters at most (0: no limit).</summary>
    public int characterLimit { get; set; }

    public char asteriskChar { get; set; } = '*';

    public bool readOnly { get; set; }

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    public float caretWidth { get; set; } = 1f;

    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public Color selectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public bool isFocused => focused;

    public bool multiLine => lineType != LineType.SingleLine;

    /// <summary>The caret position, 0 to the text length; setting it clears the selection.</summary>
    [NotInDocument]
    public int caretPosition
    {
        get => caretIndex;
        set
        {
            caretIndex = anchorPosition = Math.Clamp(value, 0, this.value.Length);
            CaretMoved();
        }
    }

    /// <summary>Where the selection started; the selection runs from here to the caret.</summary>
    [NotInDocument]
    public int selectionAnchorPosition
    {
        get => anchorPosition;
        set
        {
            anchorPosition = Math.Clamp(value, 0, this.value.Length);
            CaretMoved();
        }
    }

    [NotInDocument]
    public int selectionFocusPosition
    {
        get => caretIndex;
        set
        {
            caretIndex = Math.Clamp(value, 0, this.value.Length);
            CaretMoved();
        }
    }

    public string selectedText => value.Substring(Math.Min(caretIndex, anchorPosition), Math.Abs(caretIndex - anchorPosition));

    /// <summary>Sets the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string input) => SetText(input, false);

    /// <summary>Focuses the field: the caret goes to the end and typing edits the text.</summary>
    public void ActivateInputField()
    {
        if (focused || !IsActive() || !IsInteractable() || textView is null)
        {
            return;
        }
        focused = true;
        original = value;
        caretIndex = anchorPosition = value.Length;
        EnsureCaret();
        CaretMoved();
    }

    /// <summary>Ends editing: the selection is dropped and <see cref="onEndEdit"/> is raised with the text.</summary>
    public void DeactivateInputField()
    {
        if (!focused)
        {
            return;
        }
        focused = false;
        anchorPosition = caretIndex;
        caret?.SetVerticesDirty();
        onEndEdit.Invoke(value);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != InputButton.Left || !IsInteractable())
        {
            return;
        }
        var wasFocused = focused;
        ActivateInputField();
        if (focused)
        {
            var index = CharacterAt(eventData.position, eventData.pressEventCamera);
            caretIndex = index;
            if (!wasFocused || !IsShiftHeld())
            {
                anchorPosition = index;
            }
            CaretMoved();
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <summary>Dragging extends the selection to the character under the pointer.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (focused && eventData.button == InputButton.Left)
        {
            caretIndex = CharacterAt(eventData.position, eventData.pressEventCamera);
            CaretMoved();
        }
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused)
        {
            return;
        }
        ProcessKeys();
        eventData.Use();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void LateUpdate()
    {
        if (caret is null)
        {
            return;
        }
        var shown = focused && BlinkOn();
        if (shown != caretShown)
        {
            caretShown = shown;
            caret.SetVerticesDirty();
        }
    }

    private static bool IsShiftHeld() => Platform.Input.GetKey(Platform.KeyCode.LeftShift) || Platform.Input.GetKey(Platform.KeyCode.RightShift);

    private bool BlinkOn() => caretBlinkRate <= 0f || ((Loop.Time.unscaledTime - blinkStart) * caretBlinkRate * 2f % 2f) < 1f;

    private void SetText(string? input, bool sendCallback)
    {
        input ??= string.Empty;
        var accepted = new StringBuilder(input.Length);
        foreach (var c in input)
        {
            if (c == '\n' && !multiLine)
            {
                continue;
            }
            if (Validate(accepted.ToString(), accepted.Length, c) is var valid && valid != '\0')
            {
                accepted.Append(valid);
            }
        }
        var result = characterLimit > 0 && accepted.Length > characterLimit ? accepted.ToString(0, characterLimit) : accepted.ToString();
        if (result == value)
        {
            return;
        }
        value = result;
        caretIndex = Math.Min(caretIndex, value.Length);
        anchorPosition = Math.Min(anchorPosition, value.Length);
        UpdateLabel();
        if (sendCallback)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void UpdateLabel()
    {
        if (textView is not null)
        {
            textView.text = contentType is ContentType.Password or ContentType.Pin ? new string(asteriskChar, value.Length) : value;
        }
        if (placeholder is not null)
        {
            placeholder.enabled = value.Length == 0;
        }
        caret?.SetVerticesDirty();
    }

    private void CaretMoved()
    {
        blinkStart = Loop.EngineWorld.Current is null ? 0f : Loop.Time.unscaledTime;
        caretShown = focused;
        caret?.SetVerticesDirty();
    }

    private void EnsureCaret()
    {
        if (caret is { IsDestroyed: false } || textView is null)
        {
            return;
        }
        var go = new GameObject($"{name} Caret", typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(textView.transform.parent, false);
        rect.SetSiblingIndex(textView.transform.GetSiblingIndex() + 1);
        var source = textView.rectTransform;
        rect.anchorMin = source.anchorMin;
        rect.anchorMax = source.anchorMax;
        rect.pivot = source.pivot;
        rect.anchoredPosition = source.anchoredPosition;
        rect.sizeDelta = source.sizeDelta;
        caret = go.AddComponent<InputFieldCaret>();
        caret.field = this;
        caret.raycastTarget = false;
    }
}
