using System.Text;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.Event;
using Kiln.Tests.Load;
using Kiln.UI;

namespace Kiln.Tests.UI;

/// <summary>
/// A world with the UI manager on a root canvas and a bundle "ui.ubos" of view templates in the packaged
/// folder: "Panel" (one image), "Three" (a canvas and an image with its own canvas: three sortable elements
/// with the view's canvas), "Sprite" (a sprite renderer under the root).
/// </summary>
public abstract class ViewTest : LoadTest
{
    public const string Bundle = "ui.ubos";

    protected ViewTest()
    {
        LayerMask.Define(8, "UIHide");
        UI = Boot.AddComponent<UIManager>();
        Root = ControlFactory.CreateCanvas("Canvas");
        Root.transform.SetParent(Boot.transform, false);
        UI.SetRoot(Root.transform);
        File.WriteAllBytes(Path.Combine(Stream, Bundle), MakeBundle(Bundle));
        EventManager.Add2(UIEvent.VIEW_ON_OPEN, (_, o) => Events.Add("open " + ((UIViewBase)o!).name));
        EventManager.Add2(UIEvent.VIEW_ON_CLOSE, (_, o) => Events.Add("close " + ((UIViewBase)o!).name));
        EventManager.Add2(UIEvent.SUB_VIEW_ON_OPEN, (_, o) => Events.Add("sub open " + ((UIViewBase)o!).name));
        EventManager.Add2(UIEvent.SUB_VIEW_ON_CLOSE, (_, o) => Events.Add("sub close " + ((UIViewBase)o!).name));
    }

    protected UIManager UI { get; }

    protected Canvas Root { get; }

    /// <summary>Events and callbacks in the order they came: "open V", "close V", "init V", "hide V", ...</summary>
    protected List<string> Events { get; } = [];

    public static byte[] MakeBundle(string name)
    {
        var writer = new BundleWriter(name);
        Template(writer, "Panel", """{"name": "Panel", "rect": {"sizeDelta": [200, 100]}, "children": [{"name": "Img", "rect": {}, "components": [{"type": "Image"}]}]}""");
        Template(writer, "Three", """
            {"name": "Three", "rect": {}, "children": [
              {"name": "Sub", "rect": {}, "components": [{"type": "Canvas", "fields": {"overrideSorting": true}}], "children": [{"name": "Deep", "rect": {}, "components": [{"type": "Canvas", "fields": {"overrideSorting": true}}]}]},
              {"name": "Plain", "rect": {}}]}
            """);
        Template(writer, "Sprite", """{"name": "Sprite", "rect": {}, "children": [{"name": "S", "components": [{"type": "SpriteRenderer"}]}]}""");
        return writer.ToArray();
    }

    private static void Template(BundleWriter writer, string name, string root)
    {
        writer.AddFile(name + ".json", Encoding.UTF8.GetBytes("""{"format": 1, "kind": "template", "objects": [""" + root + "]}"));
        writer.AddAsset(name, BundleFormat.TemplateType, name + ".json");
    }

    /// <summary>Loads the template bundle into the cache, so that quick views open at once.</summary>
    protected void CacheBundle() => LoadGroup(Bundle);

    /// <summary>A view on the template bundle whose callbacks write "init V", "uninit V", "show V", "hide V" into <see cref="Events"/>.</summary>
    protected T Make<T>(string name, string template = "Panel")
        where T : UIViewBase, new()
    {
        var view = new T { name = name, abPaths = [Bundle], cacheName = template };
        view.onInit = () => Events.Add("init " + name);
        view.onUnInit = () => Events.Add("uninit " + name);
        view.onShow = () => Events.Add("show " + name);
        view.onHide = () => Events.Add("hide " + name);
        return view;
    }

    protected UIView View(string name, int layer = 0, string template = "Panel", bool quick = true)
    {
        var view = Make<UIView>(name, template);
        view.layer = layer;
        view.quick = quick;
        return view;
    }

    protected List<string> Take()
    {
        var taken = Events.ToList();
        Events.Clear();
        return taken;
    }
}
