namespace Kiln.Engine.Platform;

/// <summary>A message from the native side: its entry point ("ReceiveSDKJson" or "ReceiveSDKMsg") and its text.</summary>
public readonly record struct ActivityMessage(string Entry, string Data)
{
    public const string ReceiveSDKJson = "ReceiveSDKJson";
    public const string ReceiveSDKMsg = "ReceiveSDKMsg";
}
