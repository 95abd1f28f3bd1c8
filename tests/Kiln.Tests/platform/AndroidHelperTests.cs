/*
 * Tests AndroidHelper and the static facades that rest on it, PlatformHelper, VornSDK and XG,
 * without a device. ActivityService answers the native calls over HTTP, and a temporary folder
 * stands in for the system's network folder. The constructor scripts a full set of answers; a test
 * overrides some of them and then calls Start, which boots a headless host and runs one frame. The
 * order matters, because set-up reads the activity and the network folder during Start. Results
 * are checked through the facades, the captured log and the calls that the service recorded.
 */
using GameCore;
using GamePlatform;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Event;
using Kiln.Tests.Support;

namespace Kiln.Tests.Platform;

/// <summary>The Android helper, its SDK and push facades, against a stand-in activity service on the loopback.</summary>
public sealed class AndroidHelperTests : IDisposable
{
    private readonly TempFolder temp = new();

    private string sysfs => temp.Path;
    private readonly ActivityService service = new();
    private readonly EngineLogCapture log = new();
    private HeadlessHost? host;

    public AndroidHelperTests()
    {
        // The helper finds the activity service through this environment variable, so it must be
        // set before Start. It applies to the whole process, which is why Dispose clears it again.
        Environment.SetEnvironmentVariable(EngineEnvironment.ActivityVariable, service.Url);
        Directory.CreateDirectory(Path.Combine(sysfs, "wwan0"));
        // A wwan0 interface that is up makes the link a carrier link, the case in which the helper
        // asks the activity for the network type.
        File.WriteAllText(Path.Combine(sysfs, "wwan0", "operstate"), "up\n");
        service.Answer("getDeviceID", ActivityService.Result("device-1"))
            .Answer("getIMSI", ActivityService.Result("460011234567890"))
            .Answer("getOperator", ActivityService.Result("Carrier One"))
            .Answer("getNetworkType", ActivityService.Result("NETWORK_3G"))
            .Answer("getBatteryLevel", ActivityService.Result(37));
    }

    public void Dispose()
    {
        host?.Dispose();
        log.Dispose();
        service.Dispose();
        Environment.SetEnvironmentVariable(EngineEnvironment.ActivityVariable, null);
        temp.Dispose();
    }

    /// <summary>
    /// Boots the host with the Android platform and the temporary network folder, then adds
    /// EventManager and the helper to one object. The step runs a first frame before the helper is
    /// handed back. The host is kept in a field so that tests can step it further and Dispose can
    /// shut it down.
    /// </summary>
    private AndroidHelper Start()
    {
        host = new HeadlessHost(new EngineOptions { Platform = RuntimePlatform.Android, NetworkFolder = sysfs });
        var go = new GameObject("Boot");
        go.AddComponent<EventManager>();
        var helper = go.AddComponent<AndroidHelper>();
        host.Step(1f / 60f);
        return helper;
    }

    [Fact]
    public void SetUpReadsTheActivity()
    {
        var helper = Start();
        Assert.Same(helper, BaseHelper.Instance);
        Assert.Equal("Android", PlatformHelper.GetPlatform());
        Assert.Equal("device-1", PlatformHelper.GetDeviceID());
        Assert.Equal("460011234567890", PlatformHelper.GetIMSI());
        Assert.Equal("Carrier One", PlatformHelper.GetOperator());
        Assert.Equal(NetworkType.NT_3G, PlatformHelper.GetNetType());
        Assert.Equal("3G", PlatformHelper.GetNetTypeStr());
        // The network code is the first five digits of the subscriber id 460011234567890.
        Assert.Equal(46001, PlatformHelper.GetNetCode());
        Assert.Equal(0.37f, PlatformHelper.GetBatteryLevel());
        // Only the start and the end of the line are compared; what stands between them is left
        // open.
        Assert.Contains(log.Messages(LogType.Info), l => l.StartsWith("DeviceID:device-1 IMSI:460011234567890 ", StringComparison.Ordinal) && l.EndsWith("NetType:NT_3G BatteryLevel:0.37", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the answer to getIMSI, the id expected back and the network code. A code
    /// needs five leading ASCII digits: 310260000000000 gives 31026, while four digits, a letter in
    /// fifth place or digits from another script give 0. A null id means that the device identifier
    /// is expected; it is looked up in the test, where a host is running.
    /// </summary>
    public static TheoryData<string, string?, int> Subscribers => new()
    {
        { "46001", "46001", 46001 },
        { "310260000000000", "310260000000000", 31026 },
        { "4600", "4600", 0 },
        { "4600x123", "4600x123", 0 },
        { "\u0664\u0666\u0660\u0660\u0661999", "\u0664\u0666\u0660\u0660\u0661999", 0 },
        // A blank subscriber id takes the device identifier, which carries no network code.
        { "   ", null, 0 },
        { "", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Subscribers))]
    public void TheNetworkCodeComesOnlyFromFiveDigitsOfARealSubscriberId(string imsi, string? expectedImsi, int netCode)
    {
        // This answer takes the place of the one from the constructor, so it has to be given
        // before Start reads it.
        service.Answer("getIMSI", ActivityService.Result(imsi));
        Start();
        Assert.Equal(expectedImsi ?? SystemInfo.deviceUniqueIdentifier, PlatformHelper.GetIMSI());
        Assert.Equal(netCode, PlatformHelper.GetNetCode());
    }

    /// <summary>
    /// The answer only has to contain the generation, as "2G EDGE" and "LTE 4G" show. An unknown or
    /// empty answer counts as 4G.
    /// </summary>
    [Theory]
    [InlineData("2G EDGE", NetworkType.NT_2G)]
    [InlineData("LTE 4G", NetworkType.NT_4G)]
    [InlineData("5G", NetworkType.NT_4G)]
    [InlineData("", NetworkType.NT_4G)]
    public void ACarrierLinkAsksTheKindOfNetwork(string answer, NetworkType expected)
    {
        service.Answer("getNetworkType", ActivityService.Result(answer));
        Start();
        Assert.Equal(expected, PlatformHelper.GetNetType());
    }

    [Fact]
    public void ALocalLinkIsWifiAndNeverAsksTheKindOfNetwork()
    {
        // With the carrier interface down and eth0 up, the link counts as local, so set-up has no
        // reason to ask for the network type.
        File.WriteAllText(Path.Combine(sysfs, "wwan0", "operstate"), "down\n");
        Directory.CreateDirectory(Path.Combine(sysfs, "eth0"));
        File.WriteAllText(Path.Combine(sysfs, "eth0", "operstate"), "up\n");
        Start();
        Assert.Equal(NetworkType.NT_WIFI, PlatformHelper.GetNetType());
        Assert.DoesNotContain(service.Calls, c => c.Method == "getNetworkType");
    }

    [Fact]
    public void EachFailingSetUpCallIsLoggedAndLeavesItsDefault()
    {
        // The calls fail in different ways: an error reported by the activity, an HTTP status of
        // 500 and a reply that is not valid JSON. Each failure must be caught on its own, or the
        // calls after it would not be made.
        service.Answer("getDeviceID", ActivityService.Error("java.lang.SecurityException: denied"))
            .Status("getIMSI", 500)
            .Answer("getOperator", "{junk")
            .Answer("getNetworkType", ActivityService.Error("boom"));
        Start();
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, PlatformHelper.GetDeviceID());
        Assert.Equal("000000000000000", PlatformHelper.GetIMSI());
        // This is a default of its own and not taken from the default subscriber id, whose first
        // five digits would give 0.
        Assert.Equal(46000, PlatformHelper.GetNetCode());
        Assert.Equal(string.Empty, PlatformHelper.GetOperator());
        Assert.Equal(NetworkType.NT_4G, PlatformHelper.GetNetType());
        // The battery call still has its normal answer, which shows that set-up carried on after
        // the four failures.
        Assert.Equal(0.37f, PlatformHelper.GetBatteryLevel());
        var errors = log.Messages(LogType.Error).ToList();
        Assert.Equal(4, errors.Count);
        Assert.Contains("Failed to read 'getDeviceID': java.lang.SecurityException: denied", errors);
        Assert.Contains("Failed to read 'getIMSI': Failed to call 'getIMSI' on the activity: the service answered 500.", errors);
    }

    /// <summary>
    /// Values above 100 are clamped to full. A negative value means unknown and also gives full,
    /// not empty, as does an answer that is not a number.
    /// </summary>
    [Theory]
    [InlineData("150", 1f)]
    [InlineData("100", 1f)]
    [InlineData("37", 0.37f)]
    [InlineData("0", 0f)]
    [InlineData("-1", 1f)]
    [InlineData("\"full\"", 1f)]
    public void BatteryIsClampedAndAnUnknownOrFailedAnswerIsFull(string answer, float level)
    {
        service.Answer("getBatteryLevel", "{\"result\": " + answer + "}");
        Start();
        Assert.Equal(level, PlatformHelper.GetBatteryLevel());
    }

    [Fact]
    public void BatteryIsReadAgainEverySixtySecondsOfRealTime()
    {
        var percent = 80;
        // The answer is computed on each call, so changing percent changes what the next read
        // returns.
        service.Answer("getBatteryLevel", _ => ActivityService.Result(percent));
        Start();
        Assert.Equal(0.8f, PlatformHelper.GetBatteryLevel());
        percent = 79;
        // Only about 30 seconds have passed since the first read, so the old level stays. The next
        // step brings the total past 60 and causes a new read.
        host!.Step(30f);
        Assert.Equal(0.8f, PlatformHelper.GetBatteryLevel());
        host.Step(31f);
        Assert.Equal(0.79f, PlatformHelper.GetBatteryLevel());
        service.Answer("getBatteryLevel", ActivityService.Error("java.lang.RuntimeException: gone"));
        // A failed repeat read does not keep the last level of 0.79: it falls back to full and
        // logs a warning, where a failed set-up call logs an error.
        host.Step(61f);
        Assert.Equal(1f, PlatformHelper.GetBatteryLevel());
        Assert.Contains("Failed to read battery power; java.lang.RuntimeException: gone", log.Messages(LogType.Warning));
    }

    [Fact]
    public void SdkCallsGoOutUnderTheirNamesAndTheirMessagesArriveAsEventsNextFrame()
    {
        // The reply to the login carries two messages along with its empty result. They stand for
        // what the native side would send to the game.
        service.Answer("Vorn_Login", ActivityService.Result(null, ("ReceiveSDKJson", "{\"uid\":\"7\"}"), ("ReceiveSDKMsg", "login ok")))
            .Answer("Vorn_GetChannel", ActivityService.Result(12))
            .Answer("Vorn_CallString", args => ActivityService.Result("called " + args[0]))
            .Answer("Vorn_Pay", ActivityService.Result(null))
            .Answer("XG_Init", ActivityService.Result(null));
        Start();
        var received = new List<(string, object?)>();
        EventManager.Add2(BaseHelper.RECEIVE_SDK_JSON, (name, data) => received.Add((name, data)));
        EventManager.Add2(BaseHelper.RECEIVE_SDK_MSG, (name, data) => received.Add((name, data)));

        VornSDK.Login();
        // Nothing has arrived when Login returns. The messages wait for the next frame, which
        // raises them as events in the order they were sent.
        Assert.Empty(received);
        host!.Step(1f / 60f);
        Assert.Equal([("RECEIVE_SDK_JSON", (object?)"{\"uid\":\"7\"}"), ("RECEIVE_SDK_MSG", "login ok")], received);

        Assert.Equal(12, VornSDK.GetChannel());
        Assert.Equal("called vip", VornSDK.CallString("vip"));
        VornSDK.Pay(["order-1", "6.00"]);
        XG.Init("id", "key", "account");
        // On Android this call only logs a warning. It makes no native call, so it is missing from
        // the recorded list below.
        VornSDK.PayiOS("p", "n", "d", 600, 10, 1, "s", "sn", "r", "rn", "1", "x");
        // Drops the calls that set-up made, so the positions below count from the login.
        var calls = service.Calls.SkipWhile(c => c.Method != "Vorn_Login").ToList();
        Assert.Equal(["Vorn_Login", "Vorn_GetChannel", "Vorn_CallString", "Vorn_Pay", "XG_Init"], calls.Select(c => c.Method));
        Assert.Equal(["vip"], calls[2].Args);
        Assert.Equal(["order-1", "6.00"], calls[3].Args);
        Assert.Equal(["id", "key", "account"], calls[4].Args);
        Assert.Equal(["Unsupported VornSDK.PayiOS"], log.Messages(LogType.Warning));
    }

    [Fact]
    public void ANativeFailureOutsideSetUpReachesTheCaller()
    {
        Start();
        // No answer was scripted for Vorn_Logout, so the service reports a missing method. Outside
        // set-up such an error is thrown to the caller with its message unchanged, not logged and
        // replaced by a default.
        var e = Assert.Throws<ActivityException>(() => VornSDK.Logout());
        Assert.Equal("java.lang.NoSuchMethodError: no method Vorn_Logout", e.Message);
    }

    [Fact]
    public void ANonLoopbackServiceIsRefusedAndEveryNativeCallFails()
    {
        // Replaces the address set by the constructor with one that is not on the loopback. Start
        // must still succeed: the refusal is logged, values read during set-up keep their
        // defaults, and a direct native call throws.
        Environment.SetEnvironmentVariable(EngineEnvironment.ActivityVariable, "http://192.0.2.1:8080/");
        Start();
        Assert.Contains(log.Messages(LogType.Error), l => l.StartsWith("javaClass is null! Failed to open the activity 'http://192.0.2.1:8080/': only a loopback", StringComparison.Ordinal));
        Assert.Equal("000000000000000", PlatformHelper.GetIMSI());
        Assert.Equal(1f, PlatformHelper.GetBatteryLevel());
        Assert.Throws<InvalidOperationException>(() => PlatformHelper.AndroidIntCall("any", []));
        // The test's own service is still running, so an empty list shows that no call fell back
        // to it.
        Assert.Empty(service.Calls);
    }

    [Fact]
    public void DestroyingTheHelperClearsItsInstanceAndTheFacadeThenFails()
    {
        var helper = Start();
        // DestroyImmediate takes effect before it returns, so the cleared instance can be checked
        // without running a frame.
        EngineObject.DestroyImmediate(helper);
        Assert.Null(BaseHelper.Instance);
        Assert.Null(helper.javaObject);
        // The facades work through BaseHelper.Instance, so once it is null they throw an error
        // that names the facade, not a null reference.
        var e = Assert.Throws<InvalidOperationException>(() => PlatformHelper.GetBatteryLevel());
        Assert.Equal("Failed to reach 'PlatformHelper': no platform helper runs on this platform.", e.Message);
        Assert.Throws<InvalidOperationException>(() => VornSDK.Login());
    }
}
