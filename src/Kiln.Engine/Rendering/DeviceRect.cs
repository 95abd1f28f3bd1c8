namespace Kiln.Engine.Rendering;

/// <summary>A rectangle in device pixels, origin at the lower left.</summary>
public readonly record struct DeviceRect(int x, int y, int width, int height)
{
    public int xMax => x + width;
    public int yMax => y + height;

    public bool Contains(int px, int py) => px >= x && py >= y && px < xMax && py < yMax;
}
