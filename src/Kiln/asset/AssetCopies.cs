using Kiln.Engine.Assets;
using Kiln.Engine.Objects;

namespace Kiln.Asset;

/// <summary>New copies of cached objects: a template or component becomes a new scene object tree, a material a new material.</summary>
internal static class AssetCopies
{
    public static object? Copy(object? original, Transform? parent) => original switch
    {
        GameObject { IsDestroyed: false } template => parent is null
            ? EngineObject.Instantiate(template)
            : EngineObject.Instantiate(template, parent),
        Component { IsDestroyed: false } component => parent is null
            ? EngineObject.Instantiate(component)
            : EngineObject.Instantiate(component, parent),
        Material material => new Material(material),
        _ => null,
    };
}
