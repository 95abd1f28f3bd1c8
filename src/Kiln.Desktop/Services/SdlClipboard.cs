using static SDL.SDL3;

namespace Kiln.Desktop.Services;

/// <summary>The system clipboard through SDL; needs SDL's video part (an open window).</summary>
public static class SdlClipboard
{
    public static bool HasText => SDL_HasClipboardText();

    /// <summary>The clipboard's text; empty when it holds none.</summary>
    public static string GetText() => SDL_GetClipboardText() ?? "";

    public static bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return SDL_SetClipboardText(text);
    }
}
