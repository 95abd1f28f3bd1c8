/*
 * Builds a bundle in memory with one JSON template, instantiates it and reads the authored field
 * values back from the components of the clone.
 */
using System.Text;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Objects;
using Kiln.Lua;
using Kiln.Tests.Support;
using Kiln.Tween;

namespace Kiln.Tests.UI.Sprite;

/// <summary>Sprite images, tweens and the authored-only components sit in templates under their names.</summary>
[Collection(ResourceCollection.Name)]
public sealed class AuthoredComponentTests : FrameworkTest
{
    [Fact]
    public void ATemplateCarriesSpriteFrameAndBehaviourComponents()
    {
        // Registration comes before the template is loaded, since the template refers to its
        // components only by type strings.
        ScriptApi.RegisterComponents();
        // Two-part values are written as arrays, so [200, 50] arrives as X 200 and Y 50.
        const string Template = """
            {"format": 1, "kind": "template", "objects": [{"name": "Effect", "components": [
              {"type": "Kiln.SpriteImage", "fields": {"pixelSize": [200, 50], "reverse": true}},
              {"type": "Kiln.FrameRenderer", "fields": {"column": 4, "row": 2, "loop": true}},
              {"type": "Kiln.MTFollow", "fields": {"root": "arm/hand", "isRotate": false}},
              {"type": "Kiln.Tween.Tween", "fields": {"loop": true}},
              {"type": "Kiln.TransformKeepSize", "fields": {"normalDistance": 4}}]}]}
            """;
        var writer = new BundleWriter("effect.ubos");
        writer.AddFile("Effect.json", Encoding.UTF8.GetBytes(Template));
        // The asset entry points to its content by file name, so the third argument has to match
        // the name given to AddFile.
        writer.AddAsset("Effect", BundleFormat.TemplateType, "Effect.json");
        var bundle = AssetBundle.LoadFromMemory(writer.ToArray())!;
        try
        {
            // The checks run on a clone, which shows that the field values survive instantiation
            // and not just loading.
            var clone = EngineObject.Instantiate(bundle.LoadAsset<GameObject>("Effect")!);
            var image = clone.GetComponent<SpriteImage>()!;
            Assert.Equal((200f, 50f, true), (image.pixelSize.X, image.pixelSize.Y, image.reverse));
            var frames = clone.GetComponent<FrameRenderer>()!;
            Assert.Equal((4, 2, true), (frames.column, frames.row, frames.loop));
            Assert.Equal(("arm/hand", false), (clone.GetComponent<MTFollow>()!.root, clone.GetComponent<MTFollow>()!.isRotate));
            Assert.True(clone.GetComponent<Kiln.Tween.Tween>()!.loop);
            Assert.Equal(4f, clone.GetComponent<TransformKeepSize>()!.normalDistance);
        }
        finally
        {
            // Being in the finally block, this also runs when an assertion throws, so the bundle
            // does not stay loaded for later tests.
            bundle.Unload(true);
        }
    }
}
