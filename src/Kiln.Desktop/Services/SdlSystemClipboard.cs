using Kiln.Engine.Platform;

namespace Kiln.Desktop.Services;

/// <summary>The engine's clipboard on the system clipboard through SDL (needs an open window).</summary>
internal sealed class SdlSystemClipboard : IClipboard
{
    public string Text
    {
        get => SdlClipboard.GetText();
        set => SdlClipboard.SetText(value ?? "");
    }
}
