/*
 * Checks what Log writes to its text output and what it hands to subscribers. The constructor
 * points the output at a StringWriter, turns colour off and collects each delivery in a list, and
 * the tests then compare the two. The overrides are static, so Dispose clears them before the base
 * class is disposed.
 */
using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Platform;

public sealed class LogTests : EngineTest
{
    private readonly StringWriter output = new();
    private readonly List<(string Message, string Trace, LogType Type)> received = [];

    public LogTests()
    {
        Log.OutputOverride = output;
        Log.ColorOverride = false;
        Log.MessageReceived += (message, trace, type) => received.Add((message, trace, type));
    }

    public override void Dispose()
    {
        Log.OutputOverride = null;
        Log.ColorOverride = null;
        base.Dispose();
    }

    [Fact]
    public void SubscribersGetEveryKindAndErrorsCarryAStackTrace()
    {
        Log.Info("info line");
        Log.Warning("warning line");
        Log.Error("error line");
        // A true condition logs nothing, so these six calls give five messages.
        Log.Assert(true, "not written");
        Log.Assert(false, "assert line");
        Log.Exception(new InvalidOperationException("bad state"));

        Assert.Equal(
            [("info line", LogType.Info), ("warning line", LogType.Warning), ("error line", LogType.Error),
             ("assert line", LogType.Assert), ("InvalidOperationException: bad state", LogType.Exception)],
            received.Select(line => (line.Message, line.Type)));
        Assert.Equal("", received[0].Trace);
        Assert.Equal("", received[1].Trace);
        // Errors and failed asserts carry the stack of the logging call, so this method's name
        // must appear in the trace.
        Assert.Contains(nameof(SubscribersGetEveryKindAndErrorsCarryAStackTrace), received[2].Trace);
        Assert.Contains(nameof(SubscribersGetEveryKindAndErrorsCarryAStackTrace), received[3].Trace);
        // The messages must be the first five lines, so no stack trace may be written between
        // them.
        Assert.Equal(["info line", "warning line", "error line", "assert line", "InvalidOperationException: bad state"],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(5));
    }

    [Fact]
    public void LinesFromOtherThreadsReachStdoutAtOnceAndSubscribersOnTheMainThread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var deliveredOn = 0;
        Log.MessageReceived += (_, _, _) => deliveredOn = Environment.CurrentManagedThreadId;

        var worker = new Thread(() => Log.Error("from a worker"));
        worker.Start();
        // Waiting for the worker makes the next two checks certain: the line is already written,
        // but no subscriber has been called yet.
        worker.Join();

        Assert.Contains("from a worker", output.ToString());
        Assert.Empty(received);
        // The step delivers the waiting message on the thread that runs the frame.
        Host.Step(Frame);
        Assert.Equal("from a worker", Assert.Single(received).Message);
        Assert.Equal(mainThread, deliveredOn);
    }

    [Fact]
    public void AFailingSubscriberDoesNotBreakTheLog()
    {
        // This subscriber sits between the one from the constructor and the one added below. If
        // its exception ended the delivery, the later list would stay empty.
        Log.MessageReceived += (_, _, _) => throw new InvalidOperationException("subscriber failed");
        var after = new List<string>();
        Log.MessageReceived += (message, _, _) => after.Add(message);

        Log.Info("first");
        Log.Info("second");

        Assert.Equal(["first", "second"], after);
        Assert.Equal(2, received.Count);
        Assert.Contains("subscriber failed", output.ToString());
    }

    [Fact]
    public void ASubscriberThatLogsDoesNotRecurse()
    {
        // A message logged from inside a subscriber is written but not delivered. Otherwise "echo
        // once" would lead to "echo echo once" and so on without end.
        Log.MessageReceived += (message, _, _) => Log.Info("echo " + message);
        Log.Info("once");
        Assert.Equal(["once"], received.Select(line => line.Message));
        Assert.Contains("echo once", output.ToString());
    }

    /// <summary>
    /// Hex pairs become decimal and the alpha pair is dropped, so FF0000FF gives 255;0;0. Closing
    /// an inner tag brings back the outer colour, and only the outermost close writes the reset
    /// code. A tag without a hex colour stays in the text.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000FF>red</color> plain", true, "\u001b[38;2;255;0;0mred\u001b[0m plain")]
    [InlineData("<color=#FFEB04FF>[D]Time:1 x</color>", false, "[D]Time:1 x")]
    [InlineData("<color=#00FF00>a<color=#0000FF>b</color>c</color>", true, "\u001b[38;2;0;255;0ma\u001b[38;2;0;0;255mb\u001b[38;2;0;255;0mc\u001b[0m")]
    [InlineData("<color=red>not a hex tag</color>", false, "<color=red>not a hex tag</color>")]
    [InlineData("no tags", true, "no tags")]
    public void ColourTagsBecomeAnsiColoursOrAreStripped(string message, bool color, string expected)
    {
        Log.ColorOverride = color;
        Log.Info(message);
        Assert.Equal(expected + Environment.NewLine, output.ToString());
        // Subscribers get the message with its tags, whatever was done to the written line.
        Assert.Equal(message, received[0].Message);
    }
}
