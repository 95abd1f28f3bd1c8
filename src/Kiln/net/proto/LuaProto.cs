using Kiln.Engine.Lua;

namespace Kiln.Lua;

/// <summary>
/// The command schemas the scripts declare: client-to-server commands turn message tables into bodies,
/// server-to-client bodies turn into new message tables. Main thread only.
/// </summary>
public sealed class LuaProto
{
    /// <summary>The largest command number; the packet header holds it in 16 bits.</summary>
    public const int MaxCommand = ushort.MaxValue;

    private const int KeptBodyBytes = 64 << 10;

    private readonly MemoryStream encoded = new();

    // The body being decoded, copied into one stream kept for every decode (a stream per body cost 64 bytes).
    private readonly MemoryStream decoding = new();
    private bool decodingBusy;

    /// <summary>Commands the client sends, by number.</summary>
    public Dictionary<int, LuaCMD> CsCMD { get; } = [];

    /// <summary>Commands the client receives, by number.</summary>
    public Dictionary<int, LuaCMD> ScCMD { get; } = [];

    /// <summary>Adds every command of a declaration table (number → field list); a number declared before keeps its first layout.</summary>
    public void RegisterCSCMD(LuaTable table) => Register(CsCMD, table);

    public void RegisterSCCMD(LuaTable table) => Register(ScCMD, table);

    /// <summary>The body of client-to-server command <paramref name="name"/> from message table <paramref name="lt"/>; empty when the command has no schema.</summary>
    public byte[] Encode(int name, LuaServer ls, LuaTable lt)
    {
        var top = PushTable(ls, lt);
        return Encode(name, ls.State, ls, -1, top);
    }

    /// <summary>Fills message table <paramref name="lt"/> from body <paramref name="bytes"/> of server-to-client command <paramref name="name"/>; false when the command has no schema.</summary>
    public bool Decode(int name, LuaServer ls, LuaTable lt, byte[] bytes)
    {
        var top = PushTable(ls, lt);
        return Decode(name, ls.State, ls, -1, bytes, top);
    }

    /// <summary>Encodes from the message table at stack index <paramref name="table"/> of <paramref name="L"/>.</summary>
    internal byte[] Encode(int name, nint L, LuaServer ls, int table) => Encode(name, L, ls, table, LuaNative.lua_gettop(L));

    /// <summary>Decodes into the message table at stack index <paramref name="table"/> of <paramref name="L"/>.</summary>
    internal bool Decode(int name, nint L, LuaServer ls, int table, byte[] bytes) => Decode(name, L, ls, table, bytes, LuaNative.lua_gettop(L));

    /// <summary>
    /// The kept stream holding <paramref name="bytes"/>; a stream of its own for a decode inside another, and for a
    /// body too large to keep a copy of.
    /// </summary>
    private MemoryStream TakeStream(byte[] bytes)
    {
        if (decodingBusy || bytes.Length > KeptBodyBytes)
        {
            return new MemoryStream(bytes, 0, bytes.Length, writable: false, publiclyVisible: true);
        }

        decodingBusy = true;
        decoding.SetLength(0);
        decoding.Write(bytes);
        decoding.Position = 0;
        return decoding;
    }

    /// <summary>Forgets every command of both registries.</summary>
    public void Clear()
    {
        foreach (var command in CsCMD.Values.Concat(ScCMD.Values))
        {
            command.Clear();
        }

        CsCMD.Clear();
        ScCMD.Clear();
    }

    /// <summary>Pushes the message table on the main state; returns the stack top to restore afterwards.</summary>
    private static int PushTable(LuaServer ls, LuaTable lt)
    {
        ArgumentNullException.ThrowIfNull(ls);
        ArgumentNullException.ThrowIfNull(lt);
        var top = LuaNative.lua_gettop(ls.State);
        LuaMarshal.PushTable(ls.State, lt);
        return top;
    }

    private byte[] Encode(int name, nint L, LuaServer ls, int table, int top)
    {
        table = LuaNative.lua_absindex(L, table);
        try
        {
            if (!CsCMD.TryGetValue(name, out var command))
            {
                return [];
            }

            encoded.SetLength(0);
            command.Encode(new ProtoScope(L, FieldNameTable.Push(L, ls)), table, encoded);
            return encoded.ToArray();
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    private bool Decode(int name, nint L, LuaServer ls, int table, byte[] bytes, int top)
    {
        table = LuaNative.lua_absindex(L, table);
        MemoryStream? stream = null;
        try
        {
            ArgumentNullException.ThrowIfNull(bytes);
            if (!ScCMD.TryGetValue(name, out var command))
            {
                return false;
            }

            stream = TakeStream(bytes);
            var scope = new ProtoScope(L, FieldNameTable.Push(L, ls));
            command.Decode(scope, table, stream);
            return true;
        }
        finally
        {
            if (ReferenceEquals(stream, decoding))
            {
                decodingBusy = false;
            }

            LuaNative.lua_settop(L, top);
        }
    }

    private static void Register(Dictionary<int, LuaCMD> registry, LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var pairs = table.ToList();
        try
        {
            foreach (var (key, value) in pairs)
            {
                var name = CommandNumber(key);
                if (value is not LuaTable list)
                {
                    throw SchemaReader.Refused(name, $"its field list is {SchemaReader.Describe(value)} where a table is expected");
                }

                var command = LuaCMD.Create(name, list);
                registry.TryAdd(name, command);
            }
        }
        finally
        {
            foreach (var (_, value) in pairs)
            {
                (value as IDisposable)?.Dispose();
            }
        }
    }

    private static int CommandNumber(object key)
    {
        if (key is not double number)
        {
            throw SchemaReader.Refused(key, $"the key is {SchemaReader.Describe(key)} where a command number is expected");
        }

        var truncated = Math.Truncate(number);
        if (!(truncated >= 0 && truncated <= MaxCommand))
        {
            throw SchemaReader.Refused(number.ToString(System.Globalization.CultureInfo.InvariantCulture), $"a command number is 0 to {MaxCommand}");
        }

        return (int)truncated;
    }
}
