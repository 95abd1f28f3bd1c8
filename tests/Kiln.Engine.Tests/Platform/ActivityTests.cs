using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Platform;

/// <summary>The native activity: the desktop's own, and a stand-in service on the loopback with its faults.</summary>
public sealed class ActivityTests : EngineTest
{
    private readonly ActivityService service = new();
    /// <summary>
    /// Filled by OnLine for each log message during the test, without the stack trace.
    /// </summary>
    private readonly List<(string Message, LogType Type)> lines = [];

    public ActivityTests() => Log.MessageReceived += OnLine;

    private void OnLine(string message, string trace, LogType type) => lines.Add((message, type));

    public override void Dispose()
    {
        // The event belongs to the Log type and outlives this instance, so a handler left on it
        // would keep collecting lines from later tests.
        Log.MessageReceived -= OnLine;
        service.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The long default keeps a slow machine from failing tests that are not about time; the fault
    /// tests pass 1 second so that a stalled call ends soon.
    /// </summary>
    private RemoteActivity Remote(double timeoutSeconds = 30) => new(service.Url, TimeSpan.FromSeconds(timeoutSeconds));

    [Theory]
    [InlineData("http://10.0.0.5:8080/")]
    [InlineData("http://example.com/")]
    [InlineData("https://127.0.0.1/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("127.0.0.1:80")]
    [InlineData("http://127.0.0.1.example.com/")]
    public void OnlyALoopbackHttpAddressIsAccepted(string url)
    {
        var e = Assert.Throws<ArgumentException>(() => NativeBridge.OpenActivity(url));
        Assert.StartsWith("Failed to open the activity '" + url + "': ", e.Message);
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/", "http://127.0.0.1:9/call")]
    [InlineData("http://localhost:9/base", "http://localhost:9/base/call")]
    [InlineData("http://[::1]:9/", "http://[::1]:9/call")]
    public void LoopbackAddressesAreAccepted(string url, string call) =>
        Assert.Equal(call, new Uri(RemoteActivity.RequireLoopback(url), "call").ToString());

    [Fact]
    public void CallsCarryMethodAndArgumentsAndReadEachKindOfResult()
    {
        service.Answer("echo", args => ActivityService.Result(string.Join("|", args)))
            .Answer("count", args => ActivityService.Result(args.Length + 40))
            .Answer("nothing", ActivityService.Result(null))
            .Answer("void", ActivityService.Result(null));
        using var activity = Remote();
        // Quotes and a non-ASCII letter show that arguments survive the encoding in both
        // directions.
        Assert.Equal("a|b \"c\"|ü", activity.CallString("echo", ["a", "b \"c\"", "ü"]));
        // Two arguments plus 40.
        Assert.Equal(42, activity.CallInt("count", ["x", "y"]));
        // A null result reads as the default of the type asked for: 0 here, an empty string below.
        Assert.Equal(0, activity.CallInt("nothing", []));
        Assert.Equal(string.Empty, activity.CallString("nothing", []));
        // A number is turned into text when a string is asked for; the reverse is refused, as the
        // 'text' fault shows.
        Assert.Equal("42", activity.CallString("count", ["x", "y"]));
        activity.CallVoid("void", ["secret-token"]);
        Assert.Equal(["echo", "count", "nothing", "nothing", "count", "void"], service.Calls.Select(c => c.Method));
        Assert.Equal(["secret-token"], service.Calls[^1].Args);
    }

    /// <summary>
    /// An error reported by the activity passes through word for word, while faults found on this
    /// side get the 'Failed to call' prefix. The huge value is 2^32, which a careless cast to 32
    /// bits would turn into 0. 'missing' is never set up, so the service itself reports that there
    /// is no such method.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "error", "java.lang.IllegalStateException: not logged in" },
        { "status", "Failed to call 'status' on the activity: the service answered 500." },
        { "stall", "Failed to call 'stall' on the activity: no answer within 1 s." },
        { "junk", "Failed to call 'junk' on the activity: the answer is not JSON." },
        { "text", "Failed to call 'text' on the activity: the result is not a 32-bit integer." },
        { "huge", "Failed to call 'huge' on the activity: the result is not a 32-bit integer." },
        { "badmessage", "Failed to call 'badmessage' on the activity: a message names the unknown entry 'Other'." },
        { "missing", "java.lang.NoSuchMethodError: no method missing" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultsBecomeActivityErrorsThatNeverShowTheArguments(string method, string message)
    {
        service.Answer("error", ActivityService.Error("java.lang.IllegalStateException: not logged in"))
            .Status("status", 500)
            .Stall("stall")
            .Answer("junk", "{not json")
            .Answer("text", ActivityService.Result("seven"))
            .Answer("huge", "{\"result\": 4294967296}")
            .Answer("badmessage", ActivityService.Result(1, ("Other", "x")));
        using var activity = Remote(timeoutSeconds: 1);
        var e = Assert.Throws<ActivityException>(() => activity.CallInt(method, ["secret-token"]));
        // Comparing the full text also proves that the argument is not part of the error.
        Assert.Equal(message, e.Message);
        // A failed call must not leave a message behind for later.
        Assert.False(activity.TryTakeMessage(out _));
        Assert.DoesNotContain(lines, l => l.Message.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void ALateAnswerIsStillTheAnswer()
    {
        // The answer comes after 300 ms, well inside the 30 second limit, so the call has to wait
        // for it.
        service.Delay("slow", TimeSpan.FromMilliseconds(300)).Answer("slow", ActivityService.Result(7));
        using var activity = Remote();
        Assert.Equal(7, activity.CallInt("slow", []));
    }

    [Fact]
    public void AnUnreachableServiceIsAnActivityError()
    {
        // Read before the service stops, so the address is well formed but has no listener.
        // Dispose runs on the service again at the end of the test and must tolerate that.
        var url = service.Url;
        service.Dispose();
        using var activity = new RemoteActivity(url, TimeSpan.FromSeconds(5));
        var e = Assert.Throws<ActivityException>(() => activity.CallVoid("any", []));
        // Only the start is compared, because the rest depends on how the connection failed.
        Assert.StartsWith("Failed to call 'any' on the activity: ", e.Message);
    }

    [Fact]
    public void MessagesAreHandedOutFromTheNextFrameInOrder()
    {
        service.Answer("login", ActivityService.Result(null, ("ReceiveSDKJson", "{\"ok\":1}"), ("ReceiveSDKMsg", "hello")));
        using var activity = Remote();
        activity.CallVoid("login", []);
        // The call has returned, yet its messages are held back until the next frame.
        Assert.False(activity.TryTakeMessage(out _));
        Host.Step(Frame);
        Assert.True(activity.TryTakeMessage(out var first));
        Assert.Equal(new ActivityMessage("ReceiveSDKJson", "{\"ok\":1}"), first);
        Assert.True(activity.TryTakeMessage(out var second));
        Assert.Equal(new ActivityMessage("ReceiveSDKMsg", "hello"), second);
        Assert.False(activity.TryTakeMessage(out _));
    }

    [Fact]
    public void TheDesktopAnswersFromThisMachineAndNeverInstallsOrRestarts()
    {
        var activity = new DesktopActivity();
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, activity.CallString("getDeviceID", []));
        Assert.Equal(string.Empty, activity.CallString("getIMSI", []));
        // The level depends on the machine that runs the test, so only its range can be checked.
        Assert.InRange(activity.CallInt("getBatteryLevel", []), 0, 100);
        activity.CallVoid("copyTextToClipboard", ["copied text"]);
        Assert.Equal("copied text", Host.Platform.Clipboard.Text);
        Assert.Equal("copied text", activity.CallString("getTextFromClipboard", []));
        // Accepted without an error but not carried out: what is left is an info line that names
        // the method and leaves out its argument.
        activity.CallVoid("installAPK", ["downloads/secret.apk"]);
        activity.CallVoid("restartApplication", []);
        Assert.Contains(("Activity installAPK: not run on the desktop.", LogType.Info), lines);
        Assert.Contains(("Activity restartApplication: not run on the desktop.", LogType.Info), lines);
        Assert.DoesNotContain(lines, l => l.Message.Contains("secret", StringComparison.Ordinal));
        Assert.Equal(0, activity.CallInt("Vorn_GetChannel", []));
        // A method the desktop does not know is an error, unlike the known ones that it merely
        // skips.
        Assert.Equal("Failed to call 'getSecret' on the activity: the desktop has no such method.",
            Assert.Throws<ActivityException>(() => activity.CallString("getSecret", [])).Message);
    }
}
