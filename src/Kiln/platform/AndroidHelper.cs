using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace GamePlatform;

/// <summary>
/// The helper of a device build: every native operation is a method call on the activity. Set-up calls are
/// each caught and logged, so a failing one leaves its field at its default and set-up goes on.
/// </summary>
public class AndroidHelper : BaseHelper
{
    private static readonly string[] NoArgs = [];

    /// <summary>The native player class; here the bridge that opens the activity.</summary>
    public object? javaClass;

    /// <summary>The current activity all native calls go to; none when it could not be had.</summary>
    public IActivity? javaObject;

    protected override void SetUp()
    {
        base.SetUp();
        try
        {
            javaObject = NativeBridge.OpenActivity();
            javaClass = typeof(NativeBridge);
        }
        catch (ArgumentException e)
        {
            Log.Error("javaClass is null! " + e.Message);
        }

        if (TryCall("getDeviceID", out var deviceId))
            DeviceID = deviceId;
        if (TryCall("getIMSI", out var imsi))
        {
            // Only a real subscriber id carries a network code; the device-id stand-in does not.
            var real = !string.IsNullOrWhiteSpace(imsi);
            IMSI = real ? imsi : SystemInfo.deviceUniqueIdentifier;
            NetCode = real ? ReadNetCode(imsi) : 0;
        }
        if (TryCall("getOperator", out var op))
            Operator = op;
        if (NetType == NetworkType.NT_4G && TryCall("getNetworkType", out var kind))
        {
            NetType = kind.Contains("2G", StringComparison.Ordinal) ? NetworkType.NT_2G
                : kind.Contains("3G", StringComparison.Ordinal) ? NetworkType.NT_3G
                : NetworkType.NT_4G;
        }

        UpdateBatteryLevel();
    }

    /// <summary>The first five characters as a number when they are five ASCII digits, else 0.</summary>
    internal static int ReadNetCode(string imsi)
    {
        if (imsi.Length < 5)
            return 0;
        var code = 0;
        for (var i = 0; i < 5; i++)
        {
            if (imsi[i] is < '0' or > '9')
                return 0;
            code = code * 10 + (imsi[i] - '0');
        }
        return code;
    }

    private bool TryCall(string method, out string answer)
    {
        try
        {
            answer = Activity(method).CallString(method, NoArgs);
            return true;
        }
        catch (ActivityException e)
        {
            Log.Error("Failed to read '" + method + "': " + e.Message);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Failed to read '" + method + "': " + e.Message);
        }
        answer = string.Empty;
        return false;
    }

    public override void UpdateBatteryLevel()
    {
        base.UpdateBatteryLevel();
        try
        {
            var percent = Activity("getBatteryLevel").CallInt("getBatteryLevel", NoArgs);
            // A negative answer means the native side does not know: treated as a failed read.
            BatteryLevel = percent < 0 ? 1f : Math.Clamp(Math.Min(percent, 100) / 100f, 0f, 1f);
        }
        catch (Exception e) when (e is ActivityException or InvalidOperationException)
        {
            Log.Warning("Failed to read battery power; " + e.Message);
            BatteryLevel = 1f;
        }
    }

    protected override void DeliverNativeMessages()
    {
        while (javaObject is not null && javaObject.TryTakeMessage(out var message))
        {
            if (message.Entry == ActivityMessage.ReceiveSDKJson)
                ReceiveSDKJson(message.Data);
            else
                ReceiveSDKMsg(message.Data);
        }
    }

    protected override void CleanUp()
    {
        base.CleanUp();
        (javaObject as IDisposable)?.Dispose();
        javaObject = null;
        javaClass = null;
    }

    public override void Install(string file) => Activity("installAPK").CallVoid("installAPK", [file]);

    public override void ReStart() => Activity("restartApplication").CallVoid("restartApplication", NoArgs);

    public override void CopyTextToClipboard(string text) => Activity("copyTextToClipboard").CallVoid("copyTextToClipboard", [text]);

    public override string GetTextFromClipboard() => Activity("getTextFromClipboard").CallString("getTextFromClipboard", NoArgs);

    public override void AndroidVoidCall(string method, IReadOnlyList<string> args) => Activity(method).CallVoid(method, args);

    public override int AndroidIntCall(string method, IReadOnlyList<string> args) => Activity(method).CallInt(method, args);

    public override string AndroidStringCall(string method, IReadOnlyList<string> args) => Activity(method).CallString(method, args);

    private IActivity Activity(string method) =>
        javaObject ?? throw new InvalidOperationException("Failed to call '" + method + "' on the activity: javaClass is null.");
}
