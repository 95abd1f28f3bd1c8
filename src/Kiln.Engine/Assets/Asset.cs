namespace Kiln.Engine.Assets;

/// <summary>
/// Base of the engine's assets: a name and an explicit release of what the asset holds
/// (device resources, native memory). A destroyed asset stays readable but draws nothing.
/// </summary>
public abstract class Asset
{
    protected Asset(string name)
    {
        this.name = name;
    }

    public string name { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Releases the asset at once; later calls do nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        OnDestroy();
    }

    protected virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
