/*
 * Provides the baselines that the generated bindings are measured against. Each function follows
 * Lua's C convention: arguments start at stack index 1, the result is pushed, and the return value
 * is the number of results. Register stores a function's address as a global, after which Lua code
 * can call it by name.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kiln.Engine.Lua;

namespace Kiln.Bench.Lua;

/// <summary>Hand-written Lua C functions doing the work of the generated wrappers, registered without any layer.</summary>
internal static unsafe class RawFunctions
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Add(nint L)
    {
        double a = LuaNative.lua_tonumberx(L, 1, null);
        double b = LuaNative.lua_tonumberx(L, 2, null);
        LuaNative.lua_pushnumber(L, BenchTarget.Add(a, b));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Value(nint L)
    {
        var target = (BenchTarget)LuaMarshal.ToAny(L, 1)!;
        LuaNative.lua_pushnumber(L, target.Value);
        return 1;
    }

    /// <summary>Reads a table of strings into a string[] the plain way: length, then each element decoded.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Count(nint L)
    {
        int n = (int)LuaNative.lua_rawlen(L, 1);
        var values = new string[n];
        for (int i = 0; i < n; i++)
        {
            // Lua arrays start at 1, so element 0 of the C# array comes from index 1.
            LuaNative.lua_rawgeti(L, 1, i + 1);
            nuint length;
            byte* text = LuaNative.lua_tolstring(L, -1, &length);
            // The bytes belong to the Lua string, so they are copied into a C# string before the
            // value leaves the stack.
            values[i] = System.Text.Encoding.UTF8.GetString(text, (int)length);
            // Drops the top value, keeping the stack level however long the table is.
            LuaNative.lua_settop(L, -2);
        }
        LuaNative.lua_pushinteger(L, BenchTarget.Count(values));
        return 1;
    }

    public static void Register(nint L, string name, delegate* unmanaged[Cdecl]<nint, int> function)
    {
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
        LuaNative.lua_pushcclosure(L, (nint)function, 0);
        // Lua needs a zero-terminated name, and the array must stay pinned while the native call
        // reads it. lua_setfield pops the closure, leaving only the globals table for the last
        // pop.
        fixed (byte* key = System.Text.Encoding.UTF8.GetBytes(name + "\0"))
            LuaNative.lua_setfield(L, -2, key);
        LuaNative.lua_pop(L, 1);
    }
}
