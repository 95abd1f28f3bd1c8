/*
 * Binds the Lua C API, whose calls exchange values through the stack of the state passed as L;
 * negative indexes count down from its top. Callers push operands, make a call that consumes or
 * replaces them, and must leave the stack balanced, usually with lua_pop. Calls that may allocate
 * or run scripts keep the normal GC transition, because the allocator, a finalizer or a callback
 * can enter managed code from inside them.
 */
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// Direct entry points of the native Lua 5.4 library shipped by KeraLua. The calls marked
/// <see cref="SuppressGCTransitionAttribute"/> neither allocate Lua memory nor call back into managed code.
/// </summary>
public static unsafe class LuaNative
{
    private const string Library = "lua54";

    /// <summary>
    /// A pseudo-index, not a stack slot: the stack limit of 1000000 negated, minus 1000. It must
    /// match the limit the library was built with.
    /// </summary>
    public const int RegistryIndex = -1001000;
    public const int MultipleResults = -1;
    /// <summary>
    /// Integer keys in the registry: lua_rawgeti with RegistryIndex and RidxGlobals pushes the
    /// table of globals.
    /// </summary>
    public const int RidxMainThread = 1;
    public const int RidxGlobals = 2;

    /// <summary>
    /// Returned by lua_type, and by getters such as lua_rawgeti for the value they push. TypeNone
    /// means the index holds no value, which differs from holding nil.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserdata = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserdata = 7;
    public const int TypeThread = 8;

    /// <summary>
    /// Any status other than these two is an error, with the error object on top of the stack.
    /// </summary>
    public const int StatusOk = 0;
    public const int StatusYield = 1;

    public const int GcStop = 0;
    public const int GcRestart = 1;
    public const int GcCollect = 2;
    public const int GcCount = 3;

    public const int MaskCount = 1 << 3;

    /// <summary>
    /// Upvalues sit just below the registry index, counted from 1: upvalue 1 is -1001001.
    /// </summary>
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_gettop(nint L);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_settop(nint L, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_type(nint L, int index);

    /// <summary>
    /// Also converts numeric strings. A failed conversion returns 0, so only isNumber tells it from
    /// a real zero.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern double lua_tonumberx(nint L, int index, int* isNumber);

    [DllImport(Library), SuppressGCTransition]
    public static extern long lua_tointegerx(nint L, int index, int* isNumber);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_isinteger(nint L, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_toboolean(nint L, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern void* lua_touserdata(nint L, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern nint lua_tothread(nint L, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnumber(nint L, double value);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushinteger(nint L, long value);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushboolean(nint L, int value);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnil(nint L);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushvalue(nint L, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(nint L, void* pointer);

    /// <summary>
    /// Pushes nil for an absent entry, so there is one value to pop either way.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawgeti(nint L, int index, long n);

    /// <summary>
    /// Replaces the key on top with its value; the table index is resolved while the key is still
    /// there, hence -2 in LuaTable.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawget(nint L, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern ulong lua_rawlen(nint L, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawequal(nint L, int index1, int index2);

    /// <summary>
    /// Fixes a relative index before further pushes shift what it means, as LuaObjectCache.IsLive
    /// needs.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_absindex(nint L, int index);

    /// <summary>
    /// Turns the values from index to the top by n places upward: table, userdata rotated at -2 by
    /// 1 becomes userdata, table, so a pop then drops the table.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_rotate(nint L, int index, int n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_status(nint L);

    [DllImport(Library), SuppressGCTransition]
    public static extern void* lua_topointer(nint L, int index);

    [DllImport(Library)]
    public static extern void lua_rawseti(nint L, int index, long n);

    [DllImport(Library)]
    public static extern void lua_rawset(nint L, int index);

    /// <summary>
    /// Returns 0 and pushes nothing when there is no metatable, so pop only after a nonzero result.
    /// </summary>
    [DllImport(Library)]
    public static extern int lua_getmetatable(nint L, int index);

    [DllImport(Library)]
    public static extern int lua_setmetatable(nint L, int index);

    /// <summary>
    /// Turns a number into a string in its stack slot, which would confuse lua_next if done to a
    /// key. The bytes stay valid only while Lua still holds the string.
    /// </summary>
    [DllImport(Library)]
    public static extern byte* lua_tolstring(nint L, int index, nuint* length);

    [DllImport(Library)]
    public static extern byte* lua_pushlstring(nint L, byte* text, nuint length);

    /// <summary>
    /// The block starts uninitialised, so its header must be written before anything reads it.
    /// </summary>
    [DllImport(Library)]
    public static extern void* lua_newuserdatauv(nint L, nuint size, int userValues);

    [DllImport(Library)]
    public static extern void lua_pushcclosure(nint L, nint function, int upvalues);

    [DllImport(Library)]
    public static extern void lua_createtable(nint L, int arraySize, int hashSize);

    [DllImport(Library)]
    public static extern int lua_getfield(nint L, int index, byte* key);

    [DllImport(Library)]
    public static extern void lua_setfield(nint L, int index, byte* key);

    /// <summary>
    /// Pops the function and its arguments, then leaves either the results or a single error
    /// object. A handler of 0 means none.
    /// </summary>
    [DllImport(Library)]
    public static extern int lua_pcallk(nint L, int args, int results, int handler, nint context, nint continuation);

    /// <summary>
    /// Pops a key and pushes the next pair, or pushes nothing and returns 0 at the end. Start with
    /// nil, and pop only the value between steps.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_next(nint L, int index);

    [DllImport(Library)]
    public static extern int lua_resume(nint L, nint from, int args, int* results);

    [DllImport(Library)]
    public static extern nint lua_newthread(nint L);

    [DllImport(Library)]
    public static extern void lua_xmove(nint from, nint to, int n);

    [DllImport(Library)]
    public static extern int lua_pushthread(nint L);

    [DllImport(Library)]
    public static extern int lua_gc(nint L, int what, int data);

    [DllImport(Library)]
    public static extern void lua_concat(nint L, int n);

    /// <summary>
    /// Pops the value and returns a positive key for it, or -1 for nil, which is why LuaReference
    /// counts only positive references as held.
    /// </summary>
    [DllImport(Library)]
    public static extern int luaL_ref(nint L, int table);

    /// <summary>
    /// The freed key can be handed out again, so release a reference once only.
    /// </summary>
    [DllImport(Library)]
    public static extern void luaL_unref(nint L, int table, int reference);

    [DllImport(Library)]
    public static extern void luaL_traceback(nint L, nint thread, byte* message, int level);

    /// <summary>
    /// Unlike lua_tolstring, pushes the text as a new value, which the caller must pop, and honours
    /// __tostring.
    /// </summary>
    [DllImport(Library)]
    public static extern byte* luaL_tolstring(nint L, int index, nuint* length);

    /// <summary>
    /// Compiles without running: pushes the chunk as a function, or an error message on failure.
    /// </summary>
    [DllImport(Library)]
    public static extern int luaL_loadbufferx(nint L, byte* buffer, nuint size, byte* name, byte* mode);

    [DllImport(Library)]
    public static extern void luaL_where(nint L, int level);

    [DllImport(Library)]
    public static extern int lua_dump(nint L, delegate* unmanaged[Cdecl]<nint, byte*, nuint, void*, int> writer, void* data, int strip);

    [DllImport(Library)]
    public static extern int lua_checkstack(nint L, int n);

    /// <summary>
    /// The userdata pointer goes to the allocator on each call, so the block behind it must outlive
    /// the state. Returns zero when memory runs out.
    /// </summary>
    [DllImport(Library)]
    public static extern nint lua_newstate(delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> allocator, void* userdata);

    /// <summary>
    /// Runs the remaining __gc finalizers, so managed callbacks must still work during the call.
    /// </summary>
    [DllImport(Library)]
    public static extern void lua_close(nint L);

    [DllImport(Library)]
    public static extern void luaL_openlibs(nint L);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_sethook(nint L, nint hook, int mask, int count);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_gethookcount(nint L);

    /// <summary>Fills <paramref name="debug"/> (a lua_Debug, at most <see cref="DebugRecordSize"/> bytes) for a call level; 0 when there is none.</summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_getstack(nint L, int level, byte* debug);

    public const int DebugRecordSize = 256;

    /// <summary>Pushes upvalue n of the function at the index and returns its name; zero (nothing pushed) when there is none.</summary>
    [DllImport(Library)]
    public static extern nint lua_getupvalue(nint L, int function, int n);

    /// <summary>
    /// A negative top counts from the current one: popping 1 sets -2, leaving the second value on
    /// top.
    /// </summary>
    public static void lua_pop(nint L, int n) => lua_settop(L, -n - 1);
}
