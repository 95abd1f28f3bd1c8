namespace Kiln.Engine.Platform;

/// <summary>Real time of a host, in seconds since the clock started. Read from any thread.</summary>
public interface IClock
{
    double Now { get; }
}
