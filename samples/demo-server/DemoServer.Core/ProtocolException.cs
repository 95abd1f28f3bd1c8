namespace DemoServer;

/// <summary>A peer broke the protocol; the server closes it.</summary>
public sealed class ProtocolException(string message) : Exception(message);
