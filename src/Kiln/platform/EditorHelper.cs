using Kiln.Engine.Loop;

namespace GamePlatform;

/// <summary>The helper in the editor: the base behaviour, with the host's clipboard.</summary>
public class EditorHelper : BaseHelper
{
    public override void CopyTextToClipboard(string text)
    {
        if (EngineWorld.Current?.Platform.Clipboard is { } clipboard)
            clipboard.Text = text ?? string.Empty;
    }

    public override string GetTextFromClipboard() => EngineWorld.Current?.Platform.Clipboard.Text ?? string.Empty;
}
