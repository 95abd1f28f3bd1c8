/*
 * Builds a small bundle as bytes from generated content, which callers load straight from memory
 * or write to a store first. They find the assets by appending the names given here to the
 * bundle's path, as in "items.ubos/Icon", so renaming one breaks those lookups.
 */
using System.Text;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;

namespace Kiln.Bench.Load;

/// <summary>Small bundles for the load benchmarks: a 32 x 32 sprite, a text and a template with a child.</summary>
internal static class BenchBundles
{
    public static byte[] Make(string name, int size = 32)
    {
        var texture = new Texture2D(size, size);
        for (var i = 0; i < size; i++)
        {
            // Sets the diagonal only, with green rising from 0 to just under 1: at size 32 the
            // last pixel gets 31/32.
            texture.SetPixel(i, i, new System.Numerics.Vector4(1, i / (float)size, 0, 1));
        }
        var writer = new BundleWriter(name);
        writer.AddFile("Icon.png", texture.EncodeToPNG());
        writer.AddAsset("Icon", BundleFormat.Texture2DType, "Icon.png");
        // Shares the name Icon with the texture and refers to it by that name; the type tells the
        // two apart.
        writer.AddAsset("Icon", BundleFormat.SpriteType, "Icon.png", new { texture = "Icon" });
        writer.AddFile("Note.txt", Encoding.UTF8.GetBytes(name));
        writer.AddAsset("Note", BundleFormat.TextType, "Note.txt");
        writer.AddFile("Item.json", Encoding.UTF8.GetBytes("""
            {"format": 1, "kind": "template", "objects": [{"name": "Item", "children": [{"name": "A"}, {"name": "B", "children": [{"name": "C"}]}]}]}
            """));
        writer.AddAsset("Item", BundleFormat.TemplateType, "Item.json");
        return writer.ToArray();
    }
}
