/*
 * Keeps the index of the chosen option and shows that option in the caption. Show clones the
 * template into a list, adds one toggle per option and puts a blocker behind it. A toggle change
 * goes through Choose, which sets the value and then calls Hide; a click on the blocker calls Hide
 * directly. Hide destroys both objects, and disabling the control does the same.
 */
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// A control showing the chosen option; a click opens a list of all options built from <see cref="template"/>
/// (an inactive object holding a toggle, the item, with an item text), drawn above everything else with a blocker
/// behind it that closes the list. Choosing an item sets <see cref="value"/> and raises <see cref="onValueChanged"/>.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>
    /// The list draws at this order and the blocker one below it, at 29999, so the items stay
    /// clickable above the blocker.
    /// </summary>
    private const int ListSortingOrder = 30000;
    private int current;
    /// <summary>
    /// Created together by Show, and both destroyed and cleared by Hide.
    /// </summary>
    private GameObject? list;
    private GameObject? blocker;

    public UICallback<int> onValueChanged { get; } = new();

    /// <summary>
    /// Changing this list directly does not update the caption; call RefreshShownValue afterwards,
    /// as AddOptions does.
    /// </summary>
    public List<DropdownOptionData> options { get; } = [];

    public RectTransform? template { get; set; }

    public Text? captionText { get; set; }

    public Image? captionImage { get; set; }

    /// <summary>The text inside the item of the template.</summary>
    public Text? itemText { get; set; }

    public Image? itemImage { get; set; }

    /// <summary>
    /// A list destroyed by something other than Hide also counts as closed, so Show can open a new
    /// one.
    /// </summary>
    public bool IsExpanded => list is { IsDestroyed: false };

    /// <summary>The index of the chosen option.</summary>
    public int value
    {
        get => current;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var text in texts)
        {
            options.Add(new DropdownOptionData(text));
        }
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOptionData> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Back to the first index without raising onValueChanged, so options added next start with
        // the first one shown.
        current = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        // An index outside the options, as with an empty list, gives null and clears the caption.
        var option = current >= 0 && current < options.Count ? options[current] : null;
        if (captionText is not null)
        {
            captionText.text = option?.text ?? string.Empty;
        }
        if (captionImage is not null)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left)
        {
            Show();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded || template is null)
        {
            return;
        }
        // Checked before anything is created, so a template without a toggle leaves no blocker or
        // half-built list behind.
        var item = template.GetComponentInChildren<Toggle>(true);
        if (item is null)
        {
            Platform.Log.Error($"Failed to open drop-down '{name}': its template has no toggle for the items.");
            return;
        }
        // Without a canvas above this control, the topmost transform serves as the parent of the
        // blocker.
        var root = (GetComponentInParent<Canvas>()?.rootCanvas.transform ?? transform.root) as RectTransform;
        blocker = CreateBlocker(root);
        list = EngineObject.Instantiate(template.gameObject, template.parent, false);
        list.name = "Dropdown List";
        list.SetActive(true);
        var listCanvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = ListSortingOrder;
        if (list.GetComponent<GraphicRaycaster>() is null)
        {
            list.AddComponent<GraphicRaycaster>();
        }
        // Searched again because the toggle found earlier belongs to the template, which must stay
        // unchanged for the next opening.
        var itemTemplate = list.GetComponentInChildren<Toggle>(true)!;
        var itemRect = (RectTransform)itemTemplate.transform;
        var height = itemRect.rect.height;
        var contentRect = itemRect.parent as RectTransform;
        for (var i = 0; i < options.Count; i++)
        {
            var copy = EngineObject.Instantiate(itemTemplate.gameObject, itemRect.parent, false);
            copy.name = $"Item {i}: {options[i].text}";
            copy.SetActive(true);
            var rect = (RectTransform)copy.transform;
            // Items stack downwards from the template item: with a y of -10 and a height of 20
            // they sit at -10, -30 and -50.
            rect.anchoredPosition = new System.Numerics.Vector2(itemRect.anchoredPosition.X, itemRect.anchoredPosition.Y - (i * height));
            var toggle = copy.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == current);
            if (copy.GetComponentInChildren<Text>(true) is { } label)
            {
                label.text = options[i].text;
            }
            // The lambda needs its own copy: a for loop shares one i across all passes, so each
            // listener would see options.Count after the loop ends.
            var index = i;
            // The new state of the toggle is ignored, so switching off the item already chosen
            // also picks it and closes the list.
            toggle.onValueChanged.AddListener(_ => Choose(index));
        }
        if (contentRect is not null && height > 0f)
        {
            contentRect.sizeDelta = new System.Numerics.Vector2(contentRect.sizeDelta.X, options.Count * height);
        }
        // Hidden only after the loop, as it is the source of the copies and not an option itself.
        itemTemplate.gameObject.SetActive(false);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (list is not null)
        {
            EngineObject.Destroy(list);
            list = null;
        }
        if (blocker is not null)
        {
            EngineObject.Destroy(blocker);
            blocker = null;
        }
    }

    protected override void OnDisable()
    {
        // The blocker hangs under the root rather than this control, so it would otherwise remain
        // and keep catching clicks.
        Hide();
        base.OnDisable();
    }

    private void Choose(int index)
    {
        // Listeners of onValueChanged run while the list is still open.
        Set(index, true);
        Hide();
    }

    private void Set(int input, bool sendCallback)
    {
        // Out-of-range input moves to the nearest option: with three options, 7 becomes 2 and -1
        // becomes 0. The empty case is separate because Math.Clamp throws when the maximum is
        // below the minimum.
        var clamped = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (clamped == current && options.Count > 0)
        {
            RefreshShownValue();
            return;
        }
        // Stored before the callback, so a listener that reads value gets the new index.
        current = clamped;
        RefreshShownValue();
        if (sendCallback)
        {
            onValueChanged.Invoke(current);
        }
    }

    // A transparent full-screen graphic just below the list: a click outside the list closes it.
    private GameObject CreateBlocker(RectTransform? root)
    {
        var go = new GameObject("Blocker", typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(root, false);
        // Anchors at opposite corners with no extra size make the blocker fill its parent.
        rect.anchorMin = System.Numerics.Vector2.Zero;
        rect.anchorMax = System.Numerics.Vector2.One;
        rect.sizeDelta = System.Numerics.Vector2.Zero;
        var canvas = go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ListSortingOrder - 1;
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<Image>().color = Mathematics.Color.clear;
        go.AddComponent<Button>().onClick.AddListener(Hide);
        return go;
    }
}
