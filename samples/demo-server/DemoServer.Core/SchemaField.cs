namespace DemoServer;

/// <summary>One field of a declared body: its name and its type number.</summary>
public sealed record SchemaField(string Name, int Type);
