using System.Globalization;

namespace Kiln.Engine.Platform;

/// <summary>
/// The activity of a device build played by the desktop: device facts from this machine, the host clipboard;
/// installing and restarting are logged, never run. The publisher SDK and push calls have no native side here:
/// they are logged and answer 0 or the empty text. Any other method is missing, as on a device without it.
/// </summary>
public sealed class DesktopActivity : IActivity
{
    private readonly ActivityMessageQueue messages = new();

    public void CallVoid(string method, IReadOnlyList<string> args)
    {
        switch (method)
        {
            case "installAPK":
            case "restartApplication":
                Log.Info("Activity " + method + ": not run on the desktop.");
                return;
            case "copyTextToClipboard":
                Clipboard().Text = args.Count > 0 ? args[0] : string.Empty;
                return;
            default:
                Answer(method);
                return;
        }
    }

    public int CallInt(string method, IReadOnlyList<string> args)
    {
        if (method == "getBatteryLevel")
            return (int)MathF.Round(SystemInfo.batteryLevel * 100f);
        Answer(method);
        return 0;
    }

    public string CallString(string method, IReadOnlyList<string> args) => method switch
    {
        "getDeviceID" => SystemInfo.deviceUniqueIdentifier,
        "getIMSI" => string.Empty,
        "getOperator" => string.Empty,
        "getNetworkType" => string.Empty,
        "getTextFromClipboard" => Clipboard().Text,
        "getBatteryLevel" => CallInt(method, args).ToString(CultureInfo.InvariantCulture),
        _ => Answer(method),
    };

    public bool TryTakeMessage(out ActivityMessage message) => messages.TryTake(out message);

    private static string Answer(string method)
    {
        if (IsSdkMethod(method))
        {
            Log.Info("Activity " + method + ": no SDK on the desktop.");
            return string.Empty;
        }
        throw new ActivityException("Failed to call '" + method + "' on the activity: the desktop has no such method.");
    }

    private static bool IsSdkMethod(string method) =>
        method.StartsWith("Vorn_", StringComparison.Ordinal) || method.StartsWith("XG_", StringComparison.Ordinal);

    private static IClipboard Clipboard() =>
        Loop.EngineWorld.Current?.Platform.Clipboard ?? throw new ActivityException("Failed to reach the clipboard: no engine world is running.");
}
