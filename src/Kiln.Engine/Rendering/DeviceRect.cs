namespace Kiln.Engine.Rendering;

/// <summary>A rectangle in device pixels, origin at the lower left.</summary>
public readonly record struct DeviceRect(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;

    public bool Contains(int px, int py) => px >= X && py >= Y && px < XMax && py < YMax;
}
