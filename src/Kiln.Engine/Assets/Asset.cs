using Kiln.Engine.Objects;

namespace Kiln.Engine.Assets;

/// <summary>
/// Base of the engine's assets: an engine object with a name whose <see cref="EngineObject.ReleaseResources"/>
/// frees what it holds (device resources, native memory). A destroyed asset stays readable but draws nothing.
/// </summary>
public abstract class Asset : EngineObject
{
    protected Asset(string name)
    {
        this.name = name;
    }
}
