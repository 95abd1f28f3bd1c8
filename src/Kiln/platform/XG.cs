/*
 * Starts the push service by handing ID, key and account, in that order, to the native call
 * XG_Init, and throws when no helper runs.
 */
using GamePlatform;
using Kiln.Engine.Lua;

namespace GameCore;

/// <summary>The push service's face for scripts.</summary>
[LuaClass(Creatable = true)]
public class XG
{
    public static void Init(string accessID, string accessKey, string account) =>
        (BaseHelper.Instance ?? throw new InvalidOperationException("Failed to reach 'XG': no platform helper runs on this platform."))
        .AndroidVoidCall("XG_Init", [accessID, accessKey, account]);
}
