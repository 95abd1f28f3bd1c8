/*
 * Forwards static script calls to whichever BaseHelper is the current instance, so scripts need no
 * reference to it. The instance is looked up again at each call and not kept here, so a change of
 * helper takes effect at the next call. With no instance, a call ends in an
 * InvalidOperationException instead of a default value.
 */
using Kiln.Engine.Lua;

namespace GamePlatform;

/// <summary>The scripts' face of the live platform helper; every call needs one.</summary>
[LuaClass(Creatable = true)]
public class PlatformHelper
{
    private static BaseHelper Live => BaseHelper.Instance ?? NoHelper();

    // Kept apart so that the getters stay small enough to inline.
    private static BaseHelper NoHelper() =>
        throw new InvalidOperationException("Failed to reach 'PlatformHelper': no platform helper runs on this platform.");

    public static string GetPlatform() => Live.Platform;

    public static string GetDeviceID() => Live.DeviceID;

    public static string GetIMSI() => Live.IMSI;

    public static string GetOperator() => Live.Operator;

    public static int GetSystemMemory() => Live.SystemMemory;

    public static int GetGraphicsMemory() => Live.GraphicsMemory;

    public static string GetOSVersion() => Live.OSVersion;

    public static string GetModel() => Live.Model;

    public static string GetBrand() => Live.Brand;

    public static float GetBatteryLevel() => Live.BatteryLevel;

    public static string GetAppID() => Live.AppID;

    public static NetworkType GetNetType() => Live.NetType;

    public static int GetNetTypeInt() => Live.NetTypeInt;

    public static string GetNetTypeStr() => Live.NetTypeStr;

    public static int GetNetCode() => Live.NetCode;

    /// <summary>The current screen size as width*height, read at the call.</summary>
    public static string GetResolution()
    {
        // ScreenSize is static and needs no instance, so the discarded read of Live is what makes
        // this call throw like the others when no helper runs.
        _ = Live;
        return BaseHelper.ScreenSize();
    }

    public static void CopyTextToClipboard(string text) => Live.CopyTextToClipboard(text);

    public static string GetTextFromClipboard() => Live.GetTextFromClipboard();

    public static void ReStart() => Live.ReStart();

    /// <summary>
    /// Name and arguments pass through unchanged. VornSDK and XG go to BaseHelper themselves, so a
    /// change here doesn't reach them.
    /// </summary>
    public static void AndroidVoidCall(string method, string[] args) => Live.AndroidVoidCall(method, args);

    public static int AndroidIntCall(string method, string[] args) => Live.AndroidIntCall(method, args);

    public static string AndroidStringCall(string method, string[] args) => Live.AndroidStringCall(method, args);
}
