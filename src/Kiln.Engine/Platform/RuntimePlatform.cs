namespace Kiln.Engine.Platform;

/// <summary>The platform a game runs on (or pretends to run on).</summary>
public enum RuntimePlatform
{
    Linux,
    Windows,
    MacOS,
    Android,
    IOS,
}
