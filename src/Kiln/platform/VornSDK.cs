/*
 * Turns script calls into named native calls on the current BaseHelper. A wrapper supplies a fixed
 * name with the Vorn_ prefix and picks the void, int or string call that matches its return type.
 * The calls that end in Unsupported never touch the helper: they log a warning and return, even
 * where the others would throw for want of a helper.
 */
using GamePlatform;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace GameCore;

/// <summary>The publisher SDK's face for scripts: each call goes to the platform helper's native calls under a fixed name.</summary>
[LuaClass(MarkedOnly = true)]
public class VornSDK : ScriptBehaviour
{
    /// <summary>
    /// Shared by the calls without arguments to spare an allocation each time; an array of length
    /// zero has no element a receiver could change.
    /// </summary>
    private static readonly string[] NoArgs = [];

    private static BaseHelper Live =>
        BaseHelper.Instance ?? throw new InvalidOperationException("Failed to reach 'VornSDK': no platform helper runs on this platform.");

    [LuaMember]
    public static void Login() => Live.AndroidVoidCall("Vorn_Login", NoArgs);

    [LuaMember]
    public static void Logout() => Live.AndroidVoidCall("Vorn_Logout", NoArgs);

    [LuaMember]
    public static void SwitchLogin() => Live.AndroidVoidCall("Vorn_SwitchLogin", NoArgs);

    [LuaMember]
    public static void Exit() => Live.AndroidVoidCall("Vorn_Exit", NoArgs);

    [LuaMember]
    public static int GetChannel() => Live.AndroidIntCall("Vorn_GetChannel", NoArgs);

    [LuaMember]
    public static int GetAppID() => Live.AndroidIntCall("Vorn_GetAppID", NoArgs);

    [LuaMember]
    public static int GetSubID() => Live.AndroidIntCall("Vorn_GetSubID", NoArgs);

    /// <summary>
    /// The array goes on as given, so the order and number of its entries are up to the script.
    /// </summary>
    [LuaMember]
    public static void SubmitExtraData(string[] args) => Live.AndroidVoidCall("Vorn_SubmitExtraData", args);

    [LuaMember]
    public static void Pay(string[] args) => Live.AndroidVoidCall("Vorn_Pay", args);

    /// <summary>
    /// The given name travels as the only argument, not as the native name: CallInt("x") becomes
    /// AndroidIntCall("Vorn_CallInt", ["x"]).
    /// </summary>
    [LuaMember]
    public static int CallInt(string method) => Live.AndroidIntCall("Vorn_CallInt", [method]);

    [LuaMember]
    public static string CallString(string method) => Live.AndroidStringCall("Vorn_CallString", [method]);

    /// <summary>
    /// The arguments are dropped; the log gets "Unsupported VornSDK.SubmitExtraDataiOS". The name
    /// comes from nameof, so renaming the method changes the message too.
    /// </summary>
    [LuaMember]
    public static void SubmitExtraDataiOS(int dataType, string roleID, string roleName, string roleLevel, string roleCTS, string serverID,
        string serverName, string moneyNum, string vipLv, string unionName, string speciallySuit, string extension) => Unsupported(nameof(SubmitExtraDataiOS));

    [LuaMember]
    public static void PayiOS(string productID, string productName, string productDesc, int price, int ratio, int buyNum, string serverID,
        string serverName, string roleID, string roleName, string roleLevel, string extension) => Unsupported(nameof(PayiOS));

    [LuaMember]
    public static void SetBallVisiable(bool b) => Unsupported(nameof(SetBallVisiable));

    [LuaMember]
    public static void UpdateProductIDs(string[] ids) => Unsupported(nameof(UpdateProductIDs));

    [LuaMember]
    public static void OpenCustomerService(string serverID, string serverName, string roleID, string roleName) => Unsupported(nameof(OpenCustomerService));

    /// <summary>The iOS-only calls have no native side in this runtime.</summary>
    private static void Unsupported(string operation) => Log.Warning("Unsupported VornSDK." + operation);
}
