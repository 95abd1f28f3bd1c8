/*
 * Checks that registering the script API enters component types in the engine's registry under the
 * names scripts use, and that bundle templates can then name them. Both tests call
 * ScriptApi.RegisterComponents first, because the registry lookup and the template loading both
 * find a type by its name. The class sits in a named collection, so xUnit does not run it in
 * parallel with other classes of that collection.
 */
using System.Text;
using Kiln.Base;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.Lua;
using Kiln.Tests.Support;

namespace Kiln.Tests.Core.ScriptApiNames;

/// <summary>The framework's script-visible components join the engine's registry under their script names.</summary>
[Collection(ResourceCollection.Name)]
public sealed class ScriptComponentNamesTests : FrameworkTest
{
    [Fact]
    public void EveryScriptVisibleComponentGoesByItsScriptName()
    {
        ScriptApi.RegisterComponents();
        // Abstract bases are filtered out. The Contains check that follows also keeps Assert.All
        // from passing on an empty list.
        var components = ScriptApi.Modules[0].Classes.Where(c => typeof(Component).IsAssignableFrom(c.Type) && !c.Type.IsAbstract).ToList();
        Assert.Contains(components, c => c.Name == "Kiln.Lua.LuaBehaviour");
        Assert.All(components, c =>
        {
            Assert.True(ComponentRegistry.TryGetType(c.Name, out var type), c.Name);
            Assert.Equal(c.Type, type);
        });
    }

    [Fact]
    public void ATemplateCarriesFrameworkAndEngineComponentsTogether()
    {
        ScriptApi.RegisterComponents();
        const string Template = """
            {"format": 1, "kind": "template", "objects": [{"name": "Ticker", "rect": {}, "components": [
              {"type": "Kiln.Base.FrameAction", "fields": {"interval": 0.5, "times": 3}},
              {"type": "Image", "fields": {"fillAmount": 0.25}}]}]}
            """;
        var writer = new BundleWriter("ticker.ubos");
        writer.AddFile("Ticker.json", Encoding.UTF8.GetBytes(Template));
        writer.AddAsset("Ticker", BundleFormat.TemplateType, "Ticker.json");
        var bundle = AssetBundle.LoadFromMemory(writer.ToArray())!;
        try
        {
            var clone = Kiln.Engine.Objects.EngineObject.Instantiate(bundle.LoadAsset<GameObject>("Ticker")!);
            var action = clone.GetComponent<FrameAction>()!;
            Assert.Equal((0.5f, 3), (action.interval, action.times));
            Assert.Equal(0.25f, clone.GetComponent<Image>()!.fillAmount);
        }
        finally
        {
            // Unloading in the finally block keeps a failed assertion from leaving the bundle
            // loaded for later tests.
            bundle.Unload(true);
        }
    }
}
