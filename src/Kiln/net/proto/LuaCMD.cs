using Kiln.Engine.Lua;

namespace Kiln.Lua;

/// <summary>One declared command: its number and its fields in wire order.</summary>
public sealed class LuaCMD
{
    private readonly LuaCMDField root;

    public LuaCMD(int name, IEnumerable<LuaCMDField> fields)
    {
        this.Name = name;
        root = new LuaCMDField(string.Empty, LuaCMDFieldType.Struct, fields);
    }

    /// <summary>The command number.</summary>
    public int Name { get; }

    public List<LuaCMDField> Fields => root.Fields;

    /// <summary>Builds a command from a field list (a sequence of field descriptors).</summary>
    public static LuaCMD Create(int name, LuaTable lt) => new(name, SchemaReader.ReadFields(lt, name));

    /// <summary>Writes every field from the message table <paramref name="lt"/>.</summary>
    public void Encode(LuaServer ls, LuaTable lt, MemoryStream ms) => WithTable(ls, lt, (scope, table) => Encode(scope, table, ms));

    /// <summary>Reads every field into the message table <paramref name="lt"/>.</summary>
    public void Decode(LuaServer ls, LuaTable lt, MemoryStream ms) => WithTable(ls, lt, (scope, table) => Decode(scope, table, ms));

    /// <summary>Empties the field lists, recursively.</summary>
    public void Clear() => root.Clear();

    internal void Encode(in ProtoScope scope, int table, MemoryStream ms)
    {
        if (LuaNative.lua_type(scope.L, table) != LuaNative.TypeTable)
        {
            throw new LuaProtoException($"Failed to encode command {Name}: the message is not a table.");
        }

        try
        {
            root.EncodeFields(scope, table, ms);
        }
        catch (FieldFault fault)
        {
            throw new LuaProtoException($"Failed to encode '{fault.Path}' of command {Name}: {fault.Message}.");
        }
    }

    internal void Decode(in ProtoScope scope, int table, MemoryStream ms) => root.DecodeFields(scope, table, ms);

    private static void WithTable(LuaServer ls, LuaTable lt, Action<ProtoScope, int> run)
    {
        ArgumentNullException.ThrowIfNull(ls);
        ArgumentNullException.ThrowIfNull(lt);
        var L = ls.State;
        var top = LuaNative.lua_gettop(L);
        try
        {
            var names = FieldNameTable.Push(L, ls);
            LuaMarshal.PushTable(L, lt);
            run(new ProtoScope(L, names), LuaNative.lua_gettop(L));
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }
}
