namespace Kiln.Engine.Platform;

/// <summary>The system clipboard as text.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
