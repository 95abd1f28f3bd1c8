using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

public sealed unsafe partial class LuaServer
{
    /// <summary>Marks an error returned to the Lua-side trampoline.</summary>
    internal static readonly void* ErrorMarker = (void*)0x4B494C4E;

    // enter and leave count the managed function as running, so that the allocator does not refuse it memory.
    private const string TrampolineSource = """
        local marker, error, enter, leave = ...
        local function check(first, ...)
            leave()
            if first == marker then error((...), 0) end
            return first, ...
        end
        return function(f)
            return function(...) enter() return check(f(...)) end
        end
        """;

    private int trampolineWrapperRef = -1;

    /// <summary>
    /// Pushes a managed C function as a closure over the <paramref name="upvalues"/> values on top of the stack.
    /// Inside the function they are upvalues 2 and on (upvalue 1 is the function's index in <see cref="LuaFunctionTable"/>).
    /// </summary>
    internal void PushFunction(nint L, nint function, int upvalues = 0)
    {
        LuaNative.lua_pushlightuserdata(L, (void*)LuaFunctionTable.IndexOf(function));
        if (upvalues > 0)
            LuaNative.lua_rotate(L, -upvalues - 1, 1);
        if (NativeTrampoline)
        {
            LuaNative.lua_pushcclosure(L, LuaTrampoline.NativeThunk, upvalues + 1);
            return;
        }
        LuaNative.lua_pushcclosure(L, function, upvalues + 1);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, trampolineWrapperRef);
        LuaNative.lua_rotate(L, -2, 1);
        if (LuaNative.lua_pcallk(L, 1, 1, 0, 0, 0) != LuaNative.StatusOk)
            throw new InvalidOperationException($"Failed to wrap 'function': {LuaUtf8.Read(L, -1)}.");
    }

    /// <summary>Turns an exception in a managed C function into the error result the trampoline raises.</summary>
    /// <param name="where">Whether the message starts with the calling script's chunk and line.</param>
    internal int RaiseFromManaged(nint L, string message, bool where = true)
    {
        if (!NativeTrampoline)
            LuaNative.lua_pushlightuserdata(L, ErrorMarker);
        if (where)
        {
            LuaNative.luaL_where(L, NativeTrampoline ? 1 : 2);
            LuaUtf8.Push(L, message);
            LuaNative.lua_concat(L, 2);
        }
        else
        {
            LuaUtf8.Push(L, message);
        }
        return NativeTrampoline ? LuaTrampoline.ErrorResult : 2;
    }

    private void CreateTrampolineWrapper()
    {
        if (NativeTrampoline)
            return;
        LoadChunk(State, System.Text.Encoding.UTF8.GetBytes(TrampolineSource), "=trampoline");
        LuaNative.lua_pushlightuserdata(State, ErrorMarker);
        LuaUtf8.GetField(State, LuaNative.RegistryIndex, "_LOADED");
        LuaUtf8.GetField(State, -1, "_G");
        LuaUtf8.GetField(State, -1, "error");
        LuaNative.lua_rotate(State, -3, 1);
        LuaNative.lua_pop(State, 2);
        LuaNative.lua_pushcclosure(State, Address(&EnterManaged), 0);
        LuaNative.lua_pushcclosure(State, Address(&LeaveManaged), 0);
        if (LuaNative.lua_pcallk(State, 4, 1, 0, 0, 0) != LuaNative.StatusOk)
            throw new InvalidOperationException($"Failed to create 'trampoline': {LuaUtf8.Read(State, -1)}.");
        trampolineWrapperRef = LuaNative.luaL_ref(State, LuaNative.RegistryIndex);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EnterManaged(nint L)
    {
        LuaStateBlock.Of(L)->ManagedDepth++;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int LeaveManaged(nint L)
    {
        LuaStateBlock.Of(L)->ManagedDepth--;
        return 0;
    }

    /// <summary>Function pointer helper for the managed C functions of the runtime.</summary>
    internal static nint Address(delegate* unmanaged[Cdecl]<nint, int> function) => (nint)function;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Upvalue(int i) => LuaNative.UpvalueIndex(i + 1);
}
