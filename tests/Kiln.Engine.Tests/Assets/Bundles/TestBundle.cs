using System.Text;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Assets.Documents;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Tests.Assets.Bundles;

/// <summary>Small bundles written in code: a 4 x 2 texture with its sprite, a text, a curve, a material and a template.</summary>
internal static class TestBundle
{
    public const string Template = """
        {"format": 1, "kind": "template", "objects": [
          {"id": 1, "name": "Hero", "position": [1, 2, 0], "components": [
            {"type": "TestMarker", "fields": {"count": 3, "label": "hi", "target": {"ref": 2}, "icon": {"asset": "Icon"}, "weights": [0.5, 1]}}],
           "children": [{"id": 2, "name": "Hand", "active": false}]}]}
        """;

    public static byte[] Png(int width, int height)
    {
        var texture = new Texture2D(width, height);
        return texture.EncodeToPNG();
    }

    public static BundleWriter Writer(string name = "hero.ubos", string template = Template)
    {
        Marker.EnsureRegistered();
        var writer = new BundleWriter(name);
        writer.AddFile("Icon.png", Png(4, 2));
        writer.AddAsset("Icon", BundleFormat.Texture2DType, "Icon.png", new { filterMode = "Point" });
        writer.AddAsset("Icon", BundleFormat.SpriteType, "Icon.png", new { texture = "Icon", rect = new[] { 0, 0, 2, 2 }, pivot = new[] { 0.5, 0 } });
        writer.AddFile("Note.txt", Encoding.UTF8.GetBytes("\uFEFFhello"));
        writer.AddAsset("Note", BundleFormat.TextType, "Note.txt");
        writer.AddFile("Ramp.json", Encoding.UTF8.GetBytes("""{"keys": [[0, 0], [1, 2]]}"""));
        writer.AddAsset("Ramp", BundleFormat.AnimationCurveType, "Ramp.json");
        writer.AddFile("Skin.json", Encoding.UTF8.GetBytes("""{"shader": "Unlit/Texture", "textures": {"_MainTex": "Icon"}, "colors": {"_Color": [1, 0, 0, 1]}}"""));
        writer.AddAsset("Skin", BundleFormat.MaterialType, "Skin.json");
        writer.AddFile("Hero.json", Encoding.UTF8.GetBytes(template));
        writer.AddAsset("Hero", BundleFormat.TemplateType, "Hero.json");
        return writer;
    }

    /// <summary>
    /// A copy of a tree made the way a game gets one from data: written as a template document, packed with this
    /// class's assets into a bundle, loaded and cloned. <paramref name="assetPath"/> names the assets it refers to.
    /// </summary>
    public static GameObject ThroughDocument(GameObject source, string bundleName, Func<object, string?>? assetPath = null)
    {
        var json = SceneDocument.Write("Hero", DocumentKind.Template, [source], assetPath ?? (_ => null));
        var bundle = AssetBundle.LoadFromMemory(Writer(bundleName, Encoding.UTF8.GetString(json)).ToArray())!;
        return EngineObject.Instantiate(bundle.LoadAsset<GameObject>("Hero")!);
    }
}
