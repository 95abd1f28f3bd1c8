using Kiln.Engine.Lua;

namespace Kiln.UI;

/// <summary>
/// A full-screen or pop-up screen: its template is cloned from the asset cache once its bundles are loaded, and
/// the instance is stacked by the <see cref="UIManager"/> at its layer with a range of sorting orders.
/// </summary>
[LuaClass(Creatable = true)]
public class UIView : UIViewBase
{
    public int layer;
    public int level;
    public bool forceHidePrev;
    public bool hidePrev;
    public bool canHide;
    public bool async;
    public bool quick;
    public List<UISView> subs = [];

    /// <summary>The sortable elements found in the instance by the last sort.</summary>
    private readonly List<UIViewSortElement> sortElements = [];

    /// <summary>Elements of earlier sorts kept for reuse, so that sorting allocates nothing once warm.</summary>
    private readonly List<UIViewSortElement> spareElements = [];

    public int minOrder { get; private set; }

    public int maxOrder { get; private set; }

    protected override string Kind => "view";

    protected override string LogHead => "UIView";

    protected override string InitLog => "UIView n:{0} p:{1}  Init!";

    protected override string UnInitLog => "UIView n:{0} p:{1}  UnInit!";

    protected override string OpenEvent => UIEvent.VIEW_ON_OPEN;

    protected override string CloseEvent => UIEvent.VIEW_ON_CLOSE;

    public void Sort() => UIManager.Instance?.Sort(this);

    protected override void BeginLoad(int id)
    {
        UIManager.Instance?.AddTemp(this);
        if (quick)
        {
            OnLoad(id);
        }
        else
        {
            LoadGroup(id);
        }
    }

    protected override void Register() => UIManager.Instance?.Add(this);

    protected override void AfterOpen() => UIManager.Instance?.CheckHide(this);

    protected override void OnLoadFailed() => UIManager.Instance?.tempViewList.Remove(this);

    protected override void Unregister()
    {
        spareElements.AddRange(sortElements);
        sortElements.Clear();
        UIManager.Instance?.Remove(this);
    }

    /// <summary>Gives the instance's sortable elements, depth first, the orders from <paramref name="order"/> on.</summary>
    internal void SortElement(int order)
    {
        spareElements.AddRange(sortElements);
        sortElements.Clear();
        if (transform is not null)
        {
            CalcSortElement(transform);
        }
        minOrder = order;
        maxOrder = order + sortElements.Count - 1;
        for (var i = 0; i < sortElements.Count; i++)
        {
            sortElements[i].Order = order + i;
        }
    }

    private UIViewSortElement Element(Engine.Rendering.Renderer? renderer, Engine.UI.Canvas? nodeCanvas)
    {
        UIViewSortElement element;
        if (spareElements.Count > 0)
        {
            element = spareElements[^1];
            spareElements.RemoveAt(spareElements.Count - 1);
        }
        else
        {
            element = new UIViewSortElement();
        }
        element.Renderer = renderer;
        element.Canvas = nodeCanvas;
        return element;
    }

    private void CalcSortElement(Engine.Objects.Transform node)
    {
        var renderer = node.gameObject.GetComponent<Engine.Rendering.Renderer>();
        if (renderer is not null)
        {
            sortElements.Add(Element(renderer, null));
        }
        else if (node.gameObject.GetComponent<Engine.UI.Canvas>() is { } nodeCanvas)
        {
            sortElements.Add(Element(null, nodeCanvas));
        }
        for (var i = 0; i < node.childCount; i++)
        {
            CalcSortElement(node.GetChild(i));
        }
    }
}
