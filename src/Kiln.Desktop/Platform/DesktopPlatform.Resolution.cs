using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Desktop.Platform;

// The game's resolution requests: the window takes the asked drawable size; it stays a window on a desktop.
public sealed partial class DesktopPlatform : IScreenResolution
{
    public bool FullScreen { get; private set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 1 || height < 1)
            return;
        FullScreen = fullScreen;
        if (Display.Window is { } window)
        {
            // The request is in pixels; the window's size is in window units, fewer on a high-density display.
            var (units, _) = window.Size;
            var (pixels, _) = window.DrawableSize;
            var perUnit = units > 0 ? (double)pixels / units : 1d;
            if (!window.SetSize(Math.Max(1, (int)Math.Round(width / perUnit)), Math.Max(1, (int)Math.Round(height / perUnit))))
                log($"Failed to set the resolution '{width} x {height}': the window refused the size.");
        }
        else if (Display.Device is NullRenderDevice device)
        {
            device.Resize(width, height);
        }
    }
}
