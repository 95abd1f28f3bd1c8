namespace DemoServer.Tests;

/// <summary>A clock that always reads the one time it was given.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
