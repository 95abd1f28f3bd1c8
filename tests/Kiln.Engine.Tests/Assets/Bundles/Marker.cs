using Kiln.Engine.Assets;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Tests.Assets.Bundles;

/// <summary>A registered component with the field kinds documents write: values, a local reference and an asset.</summary>
public sealed class Marker : ScriptBehaviour
{
    // Document field names: the test documents set these by name.
#pragma warning disable IDE1006
    public int count;
    public string label = "";
    public GameObject? target;
    public Sprite? icon;
    public List<float> weights = [];
    public bool awokeWithLabel;
#pragma warning restore IDE1006

    static Marker() => ComponentRegistry.Register<Marker>("TestMarker");

    public static void EnsureRegistered() => ComponentRegistry.Register<Marker>("TestMarker");

    protected override void Awake() => awokeWithLabel = label.Length > 0;
}
