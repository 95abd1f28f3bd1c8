namespace Kiln.Engine.Lua;

/// <summary>
/// One userdata per live C# object. The C# side maps objects to handles; a weak-valued Lua table maps handles
/// to their userdata, so pushing an object twice gives the same Lua value. A userdata's __gc frees its handle.
/// </summary>
internal sealed unsafe class LuaObjectCache
{
    private readonly LuaServer server;
    private readonly Dictionary<object, int> handles = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> free = new();
    private object?[] objects = new object?[256];
    private int next = 1;
    private int tableRef = -1;

    public LuaObjectCache(LuaServer server)
    {
        this.server = server;
    }

    public int Count => handles.Count;

    public IEnumerable<object> Held => handles.Keys;

    /// <summary>Creates the weak-valued handle table; called once the libraries are open.</summary>
    public void CreateTable(nint L)
    {
        LuaNative.lua_createtable(L, 0, 0);
        LuaNative.lua_createtable(L, 0, 1);
        LuaUtf8.Push(L, "v");
        LuaUtf8.SetField(L, -2, "__mode");
        LuaNative.lua_setmetatable(L, -2);
        tableRef = LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
    }

    public object? Get(int handle) => (uint)handle < (uint)objects.Length ? objects[handle] : null;

    public void Push(nint L, object value)
    {
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, tableRef);
        if (handles.TryGetValue(value, out int handle))
        {
            if (LuaNative.lua_rawgeti(L, -1, handle) == LuaNative.TypeUserdata)
            {
                LuaNative.lua_rotate(L, -2, 1);
                LuaNative.lua_pop(L, 1);
                return;
            }
            // The old userdata waits for its __gc; the object gets a fresh handle and userdata.
            LuaNative.lua_pop(L, 1);
        }
        handle = Allocate(value);
        var header = (LuaUserdataHeader*)LuaNative.lua_newuserdatauv(L, (nuint)LuaUserdataHeader.Size, 0);
        header->Kind = LuaUserdataHeader.ObjectKind;
        header->Handle = handle;
        server.PushObjectMetatable(L, value.GetType());
        LuaNative.lua_setmetatable(L, -2);
        LuaNative.lua_pushvalue(L, -1);
        LuaNative.lua_rawseti(L, -3, handle);
        LuaNative.lua_rotate(L, -2, 1);
        LuaNative.lua_pop(L, 1);
    }

    /// <summary>
    /// Whether the handle table still holds the userdata at <paramref name="index"/> under its handle. Lua clears
    /// weak values of an object before running its finalizer, so a __gc that still finds it was called by hand.
    /// </summary>
    public bool IsLive(nint L, int index, int handle)
    {
        index = LuaNative.lua_absindex(L, index);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, tableRef);
        LuaNative.lua_rawgeti(L, -1, handle);
        bool live = LuaNative.lua_rawequal(L, -1, index) != 0;
        LuaNative.lua_pop(L, 2);
        return live;
    }

    public void Release(int handle)
    {
        object? value = Get(handle);
        if (value == null)
            return;
        objects[handle] = null;
        free.Push(handle);
        if (handles.TryGetValue(value, out int current) && current == handle)
            handles.Remove(value);
    }

    public void Clear()
    {
        handles.Clear();
        Array.Clear(objects);
    }

    private int Allocate(object value)
    {
        if (!free.TryPop(out int handle))
        {
            handle = next++;
            if (handle >= objects.Length)
                Array.Resize(ref objects, objects.Length * 2);
        }
        objects[handle] = value;
        handles[value] = handle;
        return handle;
    }
}
