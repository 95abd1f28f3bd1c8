namespace Kiln.Engine.Objects;

/// <summary>The layer names of one engine world, shown by <see cref="LayerMask"/>: "Default" is 0 and "UI" is 5.</summary>
internal sealed class LayerNames
{
    public LayerNames()
    {
        Reset();
    }

    public string[] Names { get; } = new string[LayerMask.LayerCount];

    public object Gate { get; } = new();

    /// <summary>Forgets the layers a game declared; the built-in names stay.</summary>
    public void Reset()
    {
        lock (Gate)
        {
            Array.Clear(Names);
            Names[0] = "Default";
            Names[5] = "UI";
        }
    }
}
