namespace Kiln.Engine.Platform;

/// <summary>The kind of a line of the engine log.</summary>
public enum LogType
{
    Error,
    Assert,
    Warning,
    Info,
    Exception,
}
