/*
 * Drives one screen or sub-view through Closed, Loading, Opened and Hidden, while subclasses
 * decide how loading starts and where the instance is registered. Open checks the name and bundle
 * paths, runs onOpen, then hands over to BeginLoad, which ends in OnLoad, where the template is
 * cloned and the open callbacks and event fire. Close may come at any point, even from inside one
 * of those callbacks, so each step compares its opening number with the current one before going
 * on. Show and Hide only switch an existing instance between Hidden and Opened.
 */
using Kiln.Asset;
using Kiln.Base;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;
using Kiln.Event;
using Kiln.Load;
using Kiln.Util;

namespace Kiln.UI;

/// <summary>
/// What views and sub-views share: their bundles and template, the opening, load step and closing, and hiding
/// and showing by deactivation or by layer. Each opening is numbered, so a load, a callback or an event that
/// belongs to an opening that has since closed does nothing more.
/// </summary>
public abstract class UIViewBase
{
    public string name = "";
    public string[]? abPaths;
    public string? cacheName;
    public bool raycast = true;
    public bool useLayerHide;
    /// <summary>
    /// Hidden counts as neither opened nor closed, and Loading is not closed either, so a second
    /// Open in those states returns without effect.
    /// </summary>
    public UIViewStatus status = UIViewStatus.Closed;

    /// <summary>Bundle paths of the opening under way.</summary>
    protected readonly List<string> tempABPaths = [];

    /// <summary>
    /// Raised by opening and by closing alike. The first Open makes it 1 and a Close makes it 2, so
    /// a load that comes back with 1 no longer matches and is dropped; the next Open runs as 3.
    /// </summary>
    private int opening;
    /// <summary>
    /// Name of the group being loaded, which OnClose needs to cancel it. Null when no group load is
    /// pending, as in an opening that went straight to OnLoad.
    /// </summary>
    private string? loadGroup;

    public Action? onOpen { private get; set; }

    public Action? onInit { private get; set; }

    public Action? onUnInit { private get; set; }

    public Action? onShow { private get; set; }

    public Action? onHide { private get; set; }

    public GameObject? gameObject { get; private set; }

    public Transform? transform { get; private set; }

    public Canvas? canvas { get; private set; }

    public GraphicRaycaster? graphicRaycaster { get; private set; }

    public string? abPath => abPaths is { Length: > 0 } ? abPaths[0] : null;

    /// <summary>
    /// The first bundle path joined with cacheName, or with name when cacheName is empty: "ui/shop"
    /// and "Shop" give "ui/shop/Shop". The order of abPaths therefore matters, since only its first
    /// entry locates the template.
    /// </summary>
    public string cachePath => string.Format("{0}/{1}", abPath, string.IsNullOrEmpty(cacheName) ? name : cacheName);

    public bool has => gameObject is { IsDestroyed: false };

    public bool opened => status == UIViewStatus.Opened;

    public bool closed => status == UIViewStatus.Closed;

    public int goLayer => has ? gameObject!.layer : UIManager.ShowLayer;

    /// <summary>"view" or "sub-view", for error messages.</summary>
    protected abstract string Kind { get; }

    /// <summary>"UIView" or "UISView", the head of the lifecycle log lines.</summary>
    protected abstract string LogHead { get; }

    protected abstract string InitLog { get; }

    protected abstract string UnInitLog { get; }

    protected abstract string OpenEvent { get; }

    protected abstract string CloseEvent { get; }

    /// <summary>
    /// Builds a new array rather than changing the old one. Paths added while an opening is under
    /// way count from the next one, because OnOpen has already copied abPaths. Throws when abPaths
    /// is null.
    /// </summary>
    public void AddABPaths(string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        abPaths = [.. Existing(), .. paths];
    }

    public void AddABPath(string path) => abPaths = [.. Existing(), path];

    public void AddTempABPaths(string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        tempABPaths.AddRange(paths);
    }

    /// <summary>
    /// Lasts for one opening only. OnOpen clears the list before it runs onOpen, so a path added
    /// before Open is lost, while one added inside onOpen is still loaded by LoadGroup.
    /// </summary>
    public void AddTempABPath(string path) => tempABPaths.Add(path);

    public void Open() => OnOpen();

    public void Close() => OnClose();

    public void Show() => OnShow();

    public void Hide() => OnHide();

    private string[] Existing() => abPaths ?? throw new InvalidOperationException(
        $"Failed to add bundle paths to {Kind} '{name}': the {Kind} has no bundle paths yet.");

    private void OnOpen()
    {
        TraceR(LogHead == "UIView" ? "OnOpen 1 {0}" : "UISView OnOpen 1 {0}", name);
        if (status != UIViewStatus.Closed)
        {
            return;
        }
        if (string.IsNullOrEmpty(name))
        {
            throw new InvalidOperationException($"Failed to open {Kind} '{name}': the {Kind} has no name.");
        }
        if (abPaths is not { Length: > 0 })
        {
            throw new InvalidOperationException($"Failed to open {Kind} '{name}': the {Kind} has no bundle paths.");
        }
        TraceR(LogHead == "UIView" ? "OnOpen 2 {0}" : "UISView OnOpen 2 {0}", name);
        // The number and the Loading status are set before onOpen runs, so an Open from within
        // that callback returns at once and a Close from within it is noticed by the check that
        // follows.
        var id = ++opening;
        status = UIViewStatus.Loading;
        tempABPaths.Clear();
        tempABPaths.AddRange(abPaths);
        onOpen?.Invoke();
        if (id != opening)
        {
            return;
        }
        BeginLoad(id);
    }

    /// <summary>Starts loading the opening's bundles; a view may instead run the load step at once.</summary>
    protected virtual void BeginLoad(int id) => LoadGroup(id);

    /// <summary>
    /// Loads the opening's bundles as one group: named <see cref="name"/> unless a group of that name is already
    /// registered, which then stays someone else's.
    /// </summary>
    protected void LoadGroup(int id)
    {
        // Set before Load is called, so that if the callback runs inside that call, OnLoad's reset
        // to null is not overwritten afterwards.
        loadGroup = LoadManager.Instance is { } manager && manager.HasGroup(name) ? name + "#" + LoadManager.GetAutoID() : name;
        LoadManager.Load(loadGroup, [.. tempABPaths], () => OnLoad(id));
    }

    protected void OnLoad(int id)
    {
        TraceR(LogHead + " OnLoad n:{0} p:{1}", name, cachePath);
        if (id != opening)
        {
            return;
        }
        tempABPaths.Clear();
        loadGroup = null;
        // OnClose already changes the number; this also stops a load whose status was set to
        // Closed by other means, as the field is public.
        if (status == UIViewStatus.Closed)
        {
            return;
        }
        var clone = CacheManager.CloneGO(cachePath);
        if (clone is null)
        {
            // A failed clone ends the opening without onUnInit or the close event, since onInit
            // and the open event never ran. The view can then be opened again.
            status = UIViewStatus.Closed;
            Log.Error(string.Format(LogHead + " n:{0} p:{1} Error!", name, cachePath));
            OnLoadFailed();
            return;
        }
        gameObject = clone;
        transform = clone.transform;
        clone.name = name;
        canvas = EngineHelper.CreateSingleComponent<Canvas>(clone);
        if (raycast)
        {
            graphicRaycaster = EngineHelper.CreateSingleComponent<GraphicRaycaster>(clone);
        }
        // Set before Register and the callbacks, so that they find a view that is opened and has
        // its instance. Any of them may close it, hence the number check after each.
        status = UIViewStatus.Opened;
        Register();
        if (id != opening)
        {
            return;
        }
        TraceG(InitLog, name, cachePath);
        onInit?.Invoke();
        if (id != opening)
        {
            return;
        }
        EventManager.Dispatch(OpenEvent, this);
        if (id == opening)
        {
            AfterOpen();
        }
    }

    /// <summary>Places the new instance: a view joins the manager, a sub-view only sorts on its own.</summary>
    protected abstract void Register();

    /// <summary>Runs after the open event of an opening that still stands.</summary>
    protected virtual void AfterOpen()
    {
    }

    protected virtual void OnLoadFailed()
    {
    }

    private void OnClose()
    {
        if (status == UIViewStatus.Closed)
        {
            return;
        }
        // Comes first, so that whatever the rest of the closing triggers already sees the old
        // opening as over.
        opening++;
        if (has)
        {
            EngineObject.Destroy(gameObject!);
        }
        gameObject = null;
        transform = null;
        canvas = null;
        graphicRaycaster = null;
        // Only a load still pending is cancelled; once OnLoad has run, loadGroup is null.
        if (status == UIViewStatus.Loading && loadGroup is not null)
        {
            LoadManager.Cannel(loadGroup);
        }
        loadGroup = null;
        // The state is fully reset before Unregister, onUnInit and the close event, so a Close
        // from any of them returns at once. Those handlers no longer find an instance, only the
        // name and paths.
        status = UIViewStatus.Closed;
        tempABPaths.Clear();
        Unregister();
        TraceY(UnInitLog, name, cachePath);
        onUnInit?.Invoke();
        EventManager.Dispatch(CloseEvent, this);
    }

    /// <summary>Clears what the closing leaves behind in the registry, if any.</summary>
    protected abstract void Unregister();

    private void OnShow()
    {
        if (LogHead != "UIView")
        {
            TraceR("UISView OnShow 1 {0}", name);
        }
        // Leaves Hidden as the case that goes on, since a loading view has no instance yet. A Hide
        // or Show during loading is therefore not remembered for later.
        if (status is UIViewStatus.Closed or UIViewStatus.Opened || !has)
        {
            return;
        }
        if (LogHead != "UIView")
        {
            TraceR("UISView OnShow 2 {0}", name);
        }
        DoShow();
        status = UIViewStatus.Opened;
        onShow?.Invoke();
    }

    private void OnHide()
    {
        if (LogHead != "UIView")
        {
            TraceR("UISView OnHide 1 {0}", name);
        }
        if (status is UIViewStatus.Closed or UIViewStatus.Hidden || !has)
        {
            return;
        }
        if (LogHead != "UIView")
        {
            TraceR("UISView OnHide 2 {0}", name);
        }
        DoHide();
        status = UIViewStatus.Hidden;
        onHide?.Invoke();
    }

    /// <summary>Hiding by layer needs the "UIHide" layer; a game that declares none hides by deactivation.</summary>
    private bool ByLayer => useLayerHide && UIManager.HideLayer >= 0;

    private void DoHide()
    {
        if (ByLayer)
        {
            gameObject!.layer = UIManager.HideLayer;
            EngineHelper.ReplaceRenderLayer(gameObject, UIManager.ShowLayer, UIManager.HideLayer);
        }
        else
        {
            gameObject!.SetActive(false);
        }
        // Needed for hiding by layer, where the object stays active and its raycaster would
        // otherwise go on taking input.
        if (graphicRaycaster is not null)
        {
            graphicRaycaster.enabled = false;
        }
    }

    private void DoShow()
    {
        if (ByLayer)
        {
            gameObject!.layer = UIManager.ShowLayer;
            EngineHelper.ReplaceRenderLayer(gameObject, UIManager.HideLayer, UIManager.ShowLayer);
        }
        else
        {
            gameObject!.SetActive(true);
        }
        if (graphicRaycaster is not null)
        {
            graphicRaycaster.enabled = true;
        }
    }

    private static void TraceR(string format, params object?[] args)
    {
        if (UIManager.debug)
        {
            DebugUtil.CLogFormatR(format, args);
        }
    }

    private static void TraceG(string format, params object?[] args)
    {
        if (UIManager.debug)
        {
            DebugUtil.CLogFormatG(format, args);
        }
    }

    private static void TraceY(string format, params object?[] args)
    {
        if (UIManager.debug)
        {
            DebugUtil.CLogFormatY(format, args);
        }
    }
}
