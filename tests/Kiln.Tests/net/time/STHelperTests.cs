/*
 * Tests the server clock in STHelper and the tick conversions in ServerTime. STHelper is static,
 * so the constructor gives it a manual clock and a known server time before each test, and Dispose
 * puts the system clock back. Tests then advance the counter, change the wall clock or call Init
 * again to reach a particular moment.
 */
using Kiln.Base;

namespace Kiln.Tests.Net.Time;

[Collection(nameof(STHelperTests))]
public class STHelperTests : IDisposable
{
    private readonly ManualTimeProvider clock = new();

    public STHelperTests()
    {
        STHelper.Clock = clock;
        // The server time is 02:40:00 UTC on 14 July 2017, and the offset of 28800 seconds is
        // eight hours, so local time is 10:40:00.
        STHelper.Init(1500000000, 28800);
    }

    public void Dispose() => STHelper.Clock = TimeProvider.System;

    [Fact]
    public void CalendarConversionsFollowTheServerOffset()
    {
        Assert.Equal([2017, 7, 14, 10, 40, 0], STHelper.ToDateTime(1500000000));
        // Local midnight lies 10 h 40 min, or 38400 seconds, before 1500000000.
        Assert.Equal(1499961600, STHelper.ToToday(1500000000));
        Assert.Equal(5, STHelper.ToDayOfWeek(1500000000));
        Assert.Equal(1499961600, STHelper.ToTimestamp(2017, 7, 14, 0, 0, 0));
        Assert.Equal(1499961600, STHelper.Today);
        Assert.Equal(86400, STHelper.Tomorrow - STHelper.Today);
        Assert.Equal(86400, STHelper.Today - STHelper.Yesterday);
        Assert.Equal([10, 40, 0], STHelper.NowTime());
        Assert.Equal(1499961600 + 3600, STHelper.ToTimestampFromTime(1, 0, 0));
    }

    [Fact]
    public void NowAdvancesWithTheMonotonicCounterNotTheDeviceClock()
    {
        clock.Advance(TimeSpan.FromSeconds(2.9));
        // The wall clock jumps back three years, yet Now moves only by the 2.9 seconds on the
        // counter, cut to 2.
        clock.UtcNow = clock.UtcNow.AddYears(-3);

        Assert.Equal(1500000002, STHelper.Now);
    }

    [Fact]
    public void WithOffsetZeroAMidnightIsItsOwnDay()
    {
        STHelper.Init(86400 * 20000, 0);
        Assert.Equal(86400 * 20000, STHelper.ToToday(86400 * 20000));
        Assert.Equal(86400 * 19999, STHelper.ToToday((86400 * 20000) - 1));
    }

    [Fact]
    public void LocalTimestampIsTheDeviceUtcTimeRoundedTiesToEven()
    {
        // Both times end in half a second. Ties go to the even second, so the first rounds down
        // and the second rounds up.
        clock.UtcNow = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_500);
        Assert.Equal(1_700_000_000, STHelper.LocalTimestamp());
        clock.UtcNow = DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_001_500);
        Assert.Equal(1_700_000_002, STHelper.LocalTimestamp());
    }

    [Theory]
    [InlineData(2017, 13, 1, 0, 0, 0)]
    [InlineData(2017, 6, 31, 0, 0, 0)]
    [InlineData(2017, 6, 1, 24, 0, 0)]
    public void AnInvalidCalendarDateFails(int year, int month, int day, int hour, int minute, int second)
    {
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => STHelper.ToTimestamp(year, month, day, hour, minute, second));
        Assert.StartsWith("Failed to make the date ", failure.Message);
    }

    [Fact]
    public void ResultsOutsideThe32BitRangeFailInsteadOfWrapping()
    {
        // Five seconds on from one below the maximum no longer fits in an int.
        STHelper.Init(int.MaxValue - 1, 0);
        clock.Advance(TimeSpan.FromSeconds(5));

        Assert.Throws<OverflowException>(() => STHelper.Now);
        Assert.Throws<OverflowException>(() => STHelper.ToTimestamp(2040, 1, 1, 0, 0, 0));
        STHelper.Init(int.MinValue + 10, 0);
        Assert.Throws<OverflowException>(() => STHelper.Yesterday);
        // The time itself still fits, but the next midnight lies beyond the maximum.
        STHelper.Init(int.MaxValue - 10, 0);
        Assert.Throws<OverflowException>(() => STHelper.Tomorrow);
    }

    [Fact]
    public void TicksConvertBothWays()
    {
        Assert.Equal(30_000_000L, ServerTime.SecondToTicks(3));
        Assert.Equal(2L, ServerTime.TicksToSecond(29_999_999));
        // Negative ticks are cut toward zero, giving -2 and not -3.
        Assert.Equal(-2L, ServerTime.TicksToSecond(-29_999_999));
    }
}
