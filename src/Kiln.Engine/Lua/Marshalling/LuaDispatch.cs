using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>The metamethods shared by every registered class: member lookup, assignment, collection and text.</summary>
internal static unsafe class LuaDispatch
{
    /// <summary>
    /// __index(self, key). Upvalues: the members table (methods as functions, getters as light userdata, false
    /// for write-only properties) and the class name.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Index(nint L)
    {
        try
        {
            return IndexBody(L);
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, MemberName(L));
        }
    }

    // Kept out of the try, where the JIT inlines no native call on 64-bit targets.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int IndexBody(nint L)
    {
        LuaNative.lua_pushvalue(L, 2);
        int type = LuaNative.lua_rawget(L, LuaServer.Upvalue(1));
        if (type == LuaNative.TypeLightUserdata)
        {
            var getter = (delegate*<nint, int>)LuaNative.lua_touserdata(L, -1);
            LuaNative.lua_pop(L, 1);
#if DEBUG
            int top = LuaNative.lua_gettop(L);
            int results = getter(L);
            LuaMarshal.CheckBalance(L, top, results);
            return results;
#else
            return getter(L);
#endif
        }
        if (type == LuaNative.TypeBoolean)
            throw new InvalidOperationException($"Failed to get '{MemberName(L)}': the property is write-only.");
        return 1;
    }

    /// <summary>
    /// __newindex(self, key, value). Upvalues: the setters table (false for read-only members), the class name,
    /// and whether unknown keys are stored raw (class tables) or refused (objects).
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int NewIndex(nint L)
    {
        try
        {
            return NewIndexBody(L);
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, MemberName(L));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int NewIndexBody(nint L)
    {
        LuaNative.lua_pushvalue(L, 2);
        int type = LuaNative.lua_rawget(L, LuaServer.Upvalue(1));
        if (type == LuaNative.TypeLightUserdata)
        {
            var setter = (delegate*<nint, int>)LuaNative.lua_touserdata(L, -1);
            LuaNative.lua_pop(L, 1);
#if DEBUG
            int top = LuaNative.lua_gettop(L);
            int results = setter(L);
            LuaMarshal.CheckBalance(L, top, results);
            return results;
#else
            return setter(L);
#endif
        }
        LuaNative.lua_pop(L, 1);
        if (type == LuaNative.TypeBoolean)
            throw new InvalidOperationException($"Failed to set '{MemberName(L)}': the member is read-only.");
        if (LuaNative.lua_toboolean(L, LuaServer.Upvalue(3)) != 0 && LuaNative.lua_type(L, 1) == LuaNative.TypeTable)
        {
            LuaNative.lua_settop(L, 3);
            LuaNative.lua_rawset(L, 1);
            return 0;
        }
        throw new InvalidOperationException($"Failed to set '{MemberName(L)}': there is no such member.");
    }

    /// <summary>__gc of an object userdata: frees its handle, unless the userdata is still live (a call by hand).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int CollectObject(nint L)
    {
        try
        {
            if (LuaNative.lua_type(L, 1) != LuaNative.TypeUserdata)
                return 0;
            var header = (LuaUserdataHeader*)LuaNative.lua_touserdata(L, 1);
            if (header->Kind != LuaUserdataHeader.ObjectKind)
                return 0;
            var objects = LuaServer.From(L).Objects;
            if (!objects.IsLive(L, 1, header->Handle))
                objects.Release(header->Handle);
        }
        catch (Exception e)
        {
            LuaLog.Error($"Failed to release 'object': {e.Message}");
        }
        return 0;
    }

    /// <summary>__tostring of an object: its ToString().</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ObjectToString(nint L)
    {
        try
        {
            object? value = LuaMarshal.ToAny(L, 1);
            LuaMarshal.PushString(L, value?.ToString() ?? "nil");
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "tostring");
        }
    }

    private static string MemberName(nint L)
    {
        string type = LuaUtf8.Read(L, LuaServer.Upvalue(2)) ?? "?";
        string key = LuaNative.lua_type(L, 2) is LuaNative.TypeString or LuaNative.TypeNumber
            ? LuaUtf8.Read(L, 2) ?? "?"
            : LuaMarshal.TypeName(LuaNative.lua_type(L, 2));
        return type + "." + key;
    }
}
