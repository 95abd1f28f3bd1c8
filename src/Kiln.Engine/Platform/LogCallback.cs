namespace Kiln.Engine.Platform;

/// <summary>Receives one line of the engine log: its message, its stack trace (empty for info and warnings) and its kind.</summary>
public delegate void LogCallback(string message, string stackTrace, LogType type);
