using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.UI;

/// <summary>
/// The one UI component: keeps the open views ordered by stacking layer under the UI root, hands each a range of
/// sorting orders, hides the views beneath a view that asks for it and shows them again when it closes.
/// </summary>
[LuaClass]
public partial class UIManager : ScriptBehaviour
{
    public static bool debug;

    /// <summary>Scene layer of shown views ("UI").</summary>
    public static int ShowLayer;

    /// <summary>Scene layer of views hidden by layer ("UIHide").</summary>
    public static int HideLayer;

    [LuaHidden]
    public readonly List<UIView> viewList = [];

    [LuaHidden]
    public readonly List<UIView> tempViewList = [];

    public static UIManager? Instance => SingletonSlot<UIManager>.Current;

    public RectTransform? root { get; private set; }

    public Canvas? canvas { get; private set; }

    public static RectTransform? GetRoot() => Instance?.root;

    /// <summary>Closes, bottom to top, every registered and then every loading view of <paramref name="level"/>.</summary>
    public static void CloseByLevel(int level)
    {
        if (Instance is not { } manager)
        {
            return;
        }
        foreach (var view in manager.viewList.ToArray())
        {
            if (view.level == level)
            {
                view.Close();
            }
        }
        foreach (var view in manager.tempViewList.ToArray())
        {
            if (view.level == level)
            {
                view.Close();
            }
        }
    }

    protected override void Awake()
    {
        SingletonSlot<UIManager>.Claim(this);
        ShowLayer = LayerMask.NameToLayer("UI");
        HideLayer = LayerMask.NameToLayer("UIHide");
    }

    protected override void OnDestroy()
    {
        SingletonSlot<UIManager>.Release(this);
        viewList.Clear();
        tempViewList.Clear();
        root = null;
        canvas = null;
    }

    [LuaHidden]
    public void SetRoot(Transform root)
    {
        if (root is not RectTransform rect)
        {
            throw new ArgumentException($"Failed to set UI root '{root?.name}': the root is not a rectangle transform.", nameof(root));
        }
        this.root = rect;
        canvas = rect.gameObject.GetComponent<Canvas>();
    }

    [LuaHidden]
    public void AddTemp(UIView view)
    {
        if (!tempViewList.Contains(view))
        {
            tempViewList.Add(view);
        }
    }

    /// <summary>Registers a view that finished loading: above every view of its layer or below, beneath any higher layer.</summary>
    [LuaHidden]
    public void Add(UIView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (viewList.Contains(view))
        {
            return;
        }
        view.transform!.SetParent(root, false);
        view.canvas!.overrideSorting = true;
        var index = viewList.FindIndex(v => v.layer > view.layer);
        if (index >= 0)
        {
            view.transform.SetSiblingIndex(viewList[index].transform!.GetSiblingIndex());
            viewList.Insert(index, view);
        }
        else
        {
            index = viewList.Count;
            viewList.Add(view);
        }
        tempViewList.Remove(view);
        Sort(view);
        if (view.forceHidePrev || view.hidePrev)
        {
            for (var i = index - 1; i >= 0; i--)
            {
                if (i < viewList.Count && (view.forceHidePrev || viewList[i].canHide))
                {
                    viewList[i].Hide();
                }
            }
        }
    }

    /// <summary>Hides a just-registered view that a view above it hides.</summary>
    [LuaHidden]
    public void CheckHide(UIView view)
    {
        var index = viewList.IndexOf(view);
        if (index >= 0 && HiddenFromAbove(view, index))
        {
            view.Hide();
        }
    }

    /// <summary>
    /// Unregisters a closing view, showing the views beneath as its hide flags say, down to the first that hides
    /// its own beneath; a view that a view above the closing one hides stays hidden.
    /// </summary>
    [LuaHidden]
    public void Remove(UIView view)
    {
        var index = viewList.IndexOf(view);
        if (index >= 0 && (view.forceHidePrev || view.hidePrev))
        {
            for (var i = index - 1; i >= 0 && i < viewList.Count; i--)
            {
                var below = viewList[i];
                if ((view.forceHidePrev || below.canHide) && !HiddenFromAbove(below, index))
                {
                    below.Show();
                }
                if (below.hidePrev)
                {
                    break;
                }
            }
        }
        viewList.Remove(view);
        tempViewList.Remove(view);
    }

    public UIView? Prev(UIView view)
    {
        var index = viewList.IndexOf(view);
        return index > 0 ? viewList[index - 1] : null;
    }

    public UIView? Next(UIView view)
    {
        var index = viewList.IndexOf(view);
        return index >= 0 && index < viewList.Count - 1 ? viewList[index + 1] : null;
    }

    /// <summary>Renumbers the sorting orders of the view and of every view above it.</summary>
    public void Sort(UIView view)
    {
        var index = viewList.IndexOf(view);
        if (index < 0)
        {
            return;
        }
        var order = index > 0 ? viewList[index - 1].maxOrder + 1 : 1;
        for (var i = index; i < viewList.Count; i++)
        {
            viewList[i].SortElement(order);
            order = viewList[i].maxOrder + 1;
        }
    }

    /// <summary>Whether a view above <paramref name="from"/> hides <paramref name="view"/>: force-hiding, or hiding one that may be hidden.</summary>
    private bool HiddenFromAbove(UIView view, int from)
    {
        for (var i = from + 1; i < viewList.Count; i++)
        {
            var above = viewList[i];
            if (above.forceHidePrev || (view.canHide && above.hidePrev))
            {
                return true;
            }
        }
        return false;
    }
}
