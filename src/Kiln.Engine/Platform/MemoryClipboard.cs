namespace Kiln.Engine.Platform;

/// <summary>A clipboard that lives in memory only.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }
}
