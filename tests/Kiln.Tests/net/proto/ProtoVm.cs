using Kiln.Engine.Lua;
using Kiln.Lua;

namespace Kiln.Tests.Net.Proto;

/// <summary>A Lua VM with a schema registry, and helpers that run Lua expressions and show tables as text.</summary>
internal sealed class ProtoVm : IDisposable
{
    // Shows a value with its keys sorted; integers and floats differ ("3" and "3.0"), bytes show as hex.
    private const string ShowSource = """
        function show(v)
            local t = type(v)
            if t == "table" then
                local keys = {}
                for k in pairs(v) do keys[#keys + 1] = k end
                table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
                local parts = {}
                for _, k in ipairs(keys) do parts[#parts + 1] = tostring(k) .. "=" .. show(v[k]) end
                return "{" .. table.concat(parts, ",") .. "}"
            elseif t == "userdata" then
                local hex = Kiln.Bytes.ToString(v):gsub(".", function(c) return string.format("%02X", c:byte()) end)
                return "bytes:" .. hex
            elseif t == "string" then
                return string.format("%q", v)
            end
            return tostring(v)
        end
        """;

    public ProtoVm()
    {
        Server.DoString(ShowSource);
    }

    public LuaServer Server { get; } = new();

    public LuaProto Proto { get; } = new();

    public void Run(string code) => Server.DoString(code);

    public object? Eval(string expression)
    {
        Server.DoString("__value = " + expression);
        return Server.GetGlobal("__value");
    }

    public LuaTable Table(string expression) => (LuaTable)Eval(expression)!;

    /// <summary>Registers the same declaration for both directions.</summary>
    public void Declare(string declaration)
    {
        using var table = Table(declaration);
        Proto.RegisterCSCMD(table);
        Proto.RegisterSCCMD(table);
    }

    public byte[] Encode(int cmd, string message)
    {
        using var table = Table(message);
        return Proto.Encode(cmd, Server, table);
    }

    /// <summary>Decodes into a new table and shows it.</summary>
    public string Decode(int cmd, byte[] body) => Show(DecodeTable(cmd, body));

    public LuaTable DecodeTable(int cmd, byte[] body)
    {
        var table = Server.NewTable();
        Assert.True(Proto.Decode(cmd, Server, table, body));
        return table;
    }

    public string Show(LuaTable table)
    {
        Server.SetGlobal("__shown", table);
        return (string)Eval("show(__shown)")!;
    }

    public int Top => LuaNative.lua_gettop(Server.State);

    public void Dispose() => Server.Dispose();
}
