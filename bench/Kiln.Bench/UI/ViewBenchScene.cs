using System.Text;
using Kiln.Asset;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;
using Kiln.Event;
using Kiln.UI;

namespace Kiln.Bench.UI;

/// <summary>A headless world with the event hub, the cache and the UI manager, and a cached view template of 50 objects.</summary>
internal sealed class ViewBenchScene : IDisposable
{
    public const string Bundle = "views.ubos";
    public const string Template = "views.ubos/Panel";

    public ViewBenchScene()
    {
        Host = new HeadlessHost();
        var boot = new GameObject("Boot");
        boot.AddComponent<EventManager>();
        Cache = boot.AddComponent<CacheManager>();
        Manager = boot.AddComponent<UIManager>();
        var root = ControlFactory.CreateCanvas("Canvas");
        Manager.SetRoot(root.transform);
        Cache.Set2(Bundle, AssetBundle.LoadFromMemory(MakeBundle())!);
        TemplateObject = CacheManager.GetGO(Template)!;
    }

    public HeadlessHost Host { get; }

    public CacheManager Cache { get; }

    public UIManager Manager { get; }

    public GameObject TemplateObject { get; }

    public UIView NewView(string name) => new() { name = name, abPaths = [Bundle], cacheName = "Panel", quick = true };

    /// <summary>Runs one frame: the new components start and the deferred destroys happen.</summary>
    public void Frame() => Host.Step(1f / 60f);

    public void Dispose() => Host.Dispose();

    /// <summary>A panel of nine rows of four images with a canvas on each row, and four more objects: 50 objects, 10 sortable elements with the view's canvas.</summary>
    private static byte[] MakeBundle()
    {
        var rows = new StringBuilder();
        for (var r = 0; r < 9; r++)
        {
            rows.Append(r > 0 ? "," : "").Append("{\"name\": \"Row").Append(r).Append("\", \"rect\": {}, \"components\": [{\"type\": \"Canvas\", \"fields\": {\"overrideSorting\": true}}], \"children\": [");
            for (var c = 0; c < 4; c++)
            {
                rows.Append(c > 0 ? "," : "").Append("{\"name\": \"Cell").Append(c).Append("\", \"rect\": {}, \"components\": [{\"type\": \"Image\"}]}");
            }
            rows.Append("]}");
        }
        var json = "{\"format\": 1, \"kind\": \"template\", \"objects\": [{\"name\": \"Panel\", \"rect\": {}, \"children\": [" + rows + ", {\"name\": \"Extra\", \"rect\": {}, \"children\": [{\"name\": \"Icon\", \"rect\": {}, \"components\": [{\"type\": \"Image\"}]}]}, " +
            string.Join(", ", Enumerable.Range(0, 2).Select(i => "{\"name\": \"Pad" + i + "\", \"rect\": {}}")) + "]}]}";
        var writer = new BundleWriter(Bundle);
        writer.AddFile("Panel.json", Encoding.UTF8.GetBytes(json));
        writer.AddAsset("Panel", BundleFormat.TemplateType, "Panel.json");
        return writer.ToArray();
    }
}
