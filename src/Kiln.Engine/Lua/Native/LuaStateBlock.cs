using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// Native data of one VM, found through the state's extra space (which every thread of the VM shares): the
/// allocator's count and cap, and how deep managed functions are running (the native thunk counts them).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct LuaStateBlock
{
    public const byte ManagedDepthOffset = 16;

    /// <summary>Bytes the VM holds.</summary>
    public long Used;

    /// <summary>Bytes the VM may hold; 0 for no cap.</summary>
    public long Limit;

    /// <summary>Managed functions running above the innermost Lua code.</summary>
    public long ManagedDepth;

    /// <summary>The block of a state or one of its threads.</summary>
    public static unsafe LuaStateBlock* Of(nint L) => *(LuaStateBlock**)(L - sizeof(nint));
}
