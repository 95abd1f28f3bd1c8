/*
 * Builds asset bundles in memory for tests and helps run and clean up the loads made from them.
 * Make returns the bytes of a bundle, StepUntil drives the host while a load is under way, and
 * UnloadAll clears the bundles that are still loaded.
 */
using System.Text;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Objects;

namespace Kiln.Tests.Support;

/// <summary>Small bundles for the resource tests: a sprite, a text and a template named after the bundle.</summary>
public static class Bundles
{
    /// <summary>
    /// The name goes to the writer only; the assets are called Icon, Note and Item in each bundle,
    /// so two bundles differ just by name and note text.
    /// </summary>
    public static byte[] Make(string name, string text = "note")
    {
        var writer = new BundleWriter(name);
        writer.AddFile("Icon.png", new Texture2D(2, 2).EncodeToPNG());
        writer.AddAsset("Icon", BundleFormat.Texture2DType, "Icon.png");
        // Shares name and file with the texture above and is told apart by its type; it refers to
        // the texture by name.
        writer.AddAsset("Icon", BundleFormat.SpriteType, "Icon.png", new { texture = "Icon" });
        writer.AddFile("Note.txt", Encoding.UTF8.GetBytes(text));
        writer.AddAsset("Note", BundleFormat.TextType, "Note.txt");
        writer.AddFile("Item.json", Encoding.UTF8.GetBytes("""
            {"format": 1, "kind": "template", "objects": [{"name": "Item", "children": [{"name": "Part"}]}]}
            """));
        writer.AddAsset("Item", BundleFormat.TemplateType, "Item.json");
        return writer.ToArray();
    }

    /// <summary>Steps the host until <paramref name="done"/> holds, for at most 10 s of real time.</summary>
    public static void StepUntil(Engine.Platform.HeadlessHost host, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Gives work on other threads real time to move on, since a step advances engine time
            // only.
            Thread.Sleep(2);
            host.Step(1f / 60f);
        }
        // Asked once more after the loop, so a condition met by the last step still passes.
        Assert.True(done(), "the condition did not hold within 10 s");
    }

    public static void UnloadAll()
    {
        // Takes the bundles from the engine's own list, so it also covers those a test kept no
        // reference to.
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            bundle.Unload(true);
        }
    }

    public static GameObject Boot() => new("Boot");
}
