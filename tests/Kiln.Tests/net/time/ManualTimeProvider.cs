namespace Kiln.Tests.Net.Time;

/// <summary>A clock that moves only when the test says so; its wall clock can be set apart from it.</summary>
internal sealed class ManualTimeProvider : TimeProvider
{
    private long ticks;

    public DateTimeOffset UtcNow { get; set; } = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => ticks;

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public void Advance(TimeSpan by) => ticks += by.Ticks;
}
