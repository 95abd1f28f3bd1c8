/*
 * Hands out userdata kinds from one atomic counter starting at 1, so the first ones stay clear of
 * ObjectKind, 0.
 */
namespace Kiln.Engine.Lua;

internal static class LuaValueKinds
{
    private static int last;

    public static int Next() => Interlocked.Increment(ref last);
}
