namespace Kiln.Tools;

/// <summary>A wrong command line: the dispatcher prints the message and the command's usage and exits with 2.</summary>
public sealed class UsageException(string message) : Exception(message);
