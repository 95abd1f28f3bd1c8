/*
 * Checks the command line parser alone, without starting a player: what each option becomes, what
 * stands in for options left out, and which arguments are refused.
 */
namespace Kiln.Player.Tests;

public class PlayerOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        var o = PlayerOptions.Parse(["game", "--headless", "--frames", "12", "--fast", "--persistent", "p", "--platform", "Android", "--screenshot", "s.png", "--watch"]);
        // The platform is given as "Android" and comes back in lower case, so the parser ignores
        // the case of that value.
        Assert.Equal(("game", true, 12, true, "p", "android", "s.png", true), (o.GameFolder, o.Headless, o.Frames, o.Fast, o.PersistentFolder, o.Platform, o.Screenshot, o.Watch));
        var limited = PlayerOptions.Parse(["game", "--script-timeout", "0.5", "--script-memory", "32"]);
        // The memory limit is given in mebibytes and kept in bytes: 32 << 20 is 33,554,432.
        Assert.Equal((0.5, 32L << 20), (limited.ScriptLimits.TimeoutSeconds, limited.ScriptLimits.MemoryBytes));
        var plain = PlayerOptions.Parse(["game"]);
        // Frames and platform stay null when absent, which keeps "not given" distinct from a
        // value.
        Assert.Equal((false, null, false, null, false), (plain.Headless, plain.Frames, plain.Fast, plain.Platform, plain.Watch));
    }

    [Theory]
    [InlineData(new string[0], "no game folder")]
    [InlineData(new[] { "a", "b" }, "more than one game folder")]
    [InlineData(new[] { "a", "--frames" }, "needs a value")]
    [InlineData(new[] { "a", "--frames", "-3" }, "not a frame count")]
    [InlineData(new[] { "a", "--frames", "ten" }, "not a frame count")]
    [InlineData(new[] { "a", "--platform", "dos" }, "not android, ios or editor")]
    [InlineData(new[] { "a", "--bogus" }, "unknown option")]
    [InlineData(new[] { "a", "--script-timeout", "never" }, "option '--script-timeout' 'never'")]
    [InlineData(new[] { "a", "--script-memory", "lots" }, "option '--script-memory' 'lots'")]
    public void RefusesBadArguments(string[] args, string reason)
    {
        // Assert.Throws accepts this exact exception type and no derived one; the fragment then
        // tells which check refused the arguments.
        var error = Assert.Throws<ArgumentException>(() => PlayerOptions.Parse(args));
        Assert.Contains(reason, error.Message);
    }
}
