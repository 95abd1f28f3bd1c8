namespace DemoServer.Bench;

/// <summary>The figures of one run against a fresh server.</summary>
public sealed record RunResult(
    string Name,
    int GoodClients,
    int EchoesSent,
    int EchoesAnswered,
    double P50Milliseconds,
    double P99Milliseconds,
    double MaxMilliseconds,
    long PeakResidentBytes,
    IReadOnlyList<string> Failures,
    IReadOnlyDictionary<string, int> ClosedByKind);
