namespace DemoServer.Bench;

/// <summary>The attacks the benchmark mounts, one per hostile client.</summary>
public enum HostileKind
{
    /// <summary>Logs in, asks for 32 KiB echoes as fast as it can, never reads.</summary>
    NonReader,

    /// <summary>Asks for three bursts of ten million packets, never reads.</summary>
    BurstRequester,

    /// <summary>Declares a body of 10 MiB, sends 1 KiB of it, then nothing.</summary>
    HeaderOnly,

    /// <summary>Connects and sends nothing, not even the preamble (every other one sends the preamble alone).</summary>
    Silent,
}
