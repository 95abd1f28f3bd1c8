using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.Tween;
using TweenRunner = Kiln.Tween.Tween;

namespace Kiln.UI;

/// <summary>
/// Turns a scroll view whose content holds cells into pages of <see cref="row"/> × <see cref="col"/> cells (after
/// <see cref="ignore"/> leading children that are not cells) and scrolls page by page, animated by a tween of its own.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class UIScrollRectPage : ScriptBehaviour
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    [SerializeField] private ScrollRect? sr;
    private TweenRunner? tween;
    private int rowValue = 1;
    private int colValue = 1;
    private int mCurrent;
    private Action? change;

    [LuaMember] public int ignore = 1;
    [LuaMember] public float animTime = 0.3f;

    /// <summary>Rows of cells per page; below 1 counts as 1.</summary>
    [LuaMember]
    public int row
    {
        get => rowValue;
        set => rowValue = Math.Max(1, value);
    }

    /// <summary>Columns of cells per page; below 1 counts as 1.</summary>
    [LuaMember]
    public int col
    {
        get => colValue;
        set => colValue = Math.Max(1, value);
    }

    /// <summary>Called after every page change.</summary>
    [LuaMember]
    public Action? onChange
    {
        set => change = value;
    }

    [LuaMember]
    public int current => mCurrent;

    [LuaMember]
    public int size => rowValue * colValue;

    /// <summary>Content children that are cells; none when <see cref="ignore"/> reaches past the children.</summary>
    public int cellCount => Math.Max(0, (Content?.childCount ?? 0) - ignore);

    [LuaMember]
    public int count => (cellCount + size - 1) / size;

    [LuaMember]
    public bool isHead => mCurrent == 0;

    [LuaMember]
    public bool isTail => mCurrent >= count - 1;

    private RectTransform? Content => sr is { IsDestroyed: false } ? sr.content : null;

    /// <summary>The page of a cell of the content (page 0 for anything that is not a child of it).</summary>
    [LuaMember]
    public int CellToPage(Transform? cellTF)
    {
        var index = cellTF is { IsDestroyed: false } && Content is { } content && ReferenceEquals(cellTF.parent, content) ? cellTF.GetSiblingIndex() : 0;
        return Math.Max(0, index - ignore) / size;
    }

    /// <summary>Scrolls to the page (clamped to the pages there are) over <see cref="animTime"/>, then calls <see cref="onChange"/>.</summary>
    [LuaMember]
    public void ToPage(int page)
    {
        if (SelectPage(page) && sr is { } scroll)
        {
            var target = Focus(scroll);
            var horizontal = TIScrollRectHorizontal.Create(scroll, scroll.horizontalNormalizedPosition, target.X);
            var vertical = TIScrollRectVertical.Create(scroll, scroll.verticalNormalizedPosition, target.Y);
            horizontal.duration = vertical.duration = Math.Max(0f, animTime);
            tween ??= gameObject.AddComponent<TweenRunner>();
            tween.BeginParallel([horizontal, vertical], animTime, null);
        }
        change?.Invoke();
    }

    /// <summary>Shows the page at once, then calls <see cref="onChange"/>.</summary>
    [LuaMember]
    public void SetPage(int page)
    {
        if (SelectPage(page) && sr is { } scroll)
        {
            tween?.Clear();
            UIUtil.SetScrollRectFocusOnPos(scroll, Middle, GetPageCenter(mCurrent));
        }
        change?.Invoke();
    }

    [LuaMember]
    public void SetPageByCell(Transform? cellTF) => SetPage(CellToPage(cellTF));

    [LuaMember]
    public void Prev() => ToPage(mCurrent - 1);

    [LuaMember]
    public void Next() => ToPage(mCurrent + 1);

    /// <summary>
    /// The middle of a page in content coordinates: the box around its first cell's centre and the local positions
    /// of its other cells.
    /// </summary>
    public Vector2 GetPageCenter(int page)
    {
        if (Content is not { } content)
        {
            return Vector2.Zero;
        }
        var first = ignore + (page * size);
        var start = first >= 0 && first < content.childCount && content.GetChild(first) is RectTransform cell
            ? cell.anchoredPosition + UIManager.GetPivotOffset(cell, Middle)
            : Vector2.Zero;
        var min = start;
        var max = start;
        var end = Math.Min(first + size, content.childCount);
        for (var i = Math.Max(first + 1, 0); i < end; i++)
        {
            var local = content.GetChild(i).localPosition;
            var point = new Vector2(local.X, local.Y);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }
        return (min + max) * 0.5f;
    }

    protected override void Awake()
    {
        if (sr is not { IsDestroyed: false })
        {
            sr = GetComponent<ScrollRect>();
        }
        tween = gameObject.AddComponent<TweenRunner>();
    }

    protected override void OnDestroy()
    {
        change = null;
        sr = null;
        tween = null;
    }

    /// <summary>Takes the page, clamped; with no page the current page stays 0 and nothing moves (false).</summary>
    private bool SelectPage(int page)
    {
        var pages = count;
        if (pages == 0)
        {
            mCurrent = 0;
            return false;
        }
        mCurrent = Math.Clamp(page, 0, pages - 1);
        return true;
    }

    /// <summary>The scroll position that centres the current page; an axis the view does not scroll keeps its position.</summary>
    private Vector2 Focus(ScrollRect scroll)
    {
        var target = UIUtil.GetScrollRectFocusOnPosHV(scroll, Middle, GetPageCenter(mCurrent));
        return new Vector2(scroll.horizontal ? target.X : scroll.horizontalNormalizedPosition, scroll.vertical ? target.Y : scroll.verticalNormalizedPosition);
    }
}
