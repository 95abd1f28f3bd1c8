/*
 * Compares two codecs for one binary layout inside a single Lua VM. Setup declares the layout and
 * a message in Lua, encodes the message with the schema codec, and hands the resulting bytes to
 * both sides as their common input. It then refuses to run unless each codec reproduces those
 * bytes after a decode and an encode. Both benchmarks repeat the round trip in a loop, one inside
 * Lua and one from C# on the Lua stack.
 */
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;
using Kiln.Lua;

namespace Kiln.Bench.Net;

/// <summary>
/// A 200-byte command decoded into a new Lua table and encoded back: the schema codec beside a pure-Lua codec
/// of the same layout on string.unpack and string.pack in the same VM (the baseline). One operation is one
/// decode and one encode.
/// </summary>
[MemoryDiagnoser]
public class LuaProtoBench
{
    /// <summary>
    /// BenchmarkDotNet divides the time of one call by this number, so both loops must run exactly
    /// this many round trips.
    /// </summary>
    private const int Rounds = 200;
    private const int Command = 500;

    /// <summary>
    /// The order here is the byte order of the body and must stay in step with PureLuaCodec, which
    /// finds values by position alone. Set against its HEAD format, 'id' with 5 lines up with i4,
    /// 'level' with 4 with I2, and 'name' with 10 with s2.
    /// </summary>
    private const string Declaration = """
        { [500] = {
            { 'id', 5 }, { 'level', 4 }, { 'flags', 2 }, { 'hp', 5 }, { 'mp', 5 }, { 'exp', 8 }, { 'gold', 8 },
            { 'x', 7 }, { 'y', 7 }, { 'z', 7 }, { 'speed', 9 }, { 'name', 10 }, { 'guild', 10 },
            { 'items', 13, { { 'id', 5 }, { 'count', 4 } } },
            { 'skills', 15 },
            { 'pos', 14, { { 'x', 7 }, { 'y', 7 } } },
        } }
        """;

    /// <summary>
    /// In the layout of PureLuaCodec this takes 51 bytes of scalars, 14 and 12 for the two
    /// length-prefixed texts, 2 + 12 * 6 = 74 for the items, 2 + 10 * 4 = 42 for the skills and 8
    /// for the position: 201 bytes, inside the range Setup accepts.
    /// </summary>
    private const string Message = """
        {
            id = 123456, level = 42, flags = 5, hp = 9000, mp = -1, exp = 123456789012, gold = 42,
            x = 1.5, y = -2.25, z = 100.0, speed = 3.75, name = 'Adventurer12', guild = 'Kiln Guild',
            items = (function() local t = {} for i = 1, 12 do t[i] = { id = 1000 + i, count = i } end return t end)(),
            skills = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 },
            pos = { x = 0.5, y = 0.25 },
        }
        """;

    // The same layout by hand: scalars and texts in one format, then the counted parts.
    private const string PureLuaCodec = """
        local spack, sunpack, concat = string.pack, string.unpack, table.concat
        local HEAD = '>i4I2I1i4i4i8i8fffds2s2'
        function lua_decode(s)
            local t = {}
            local pos
            t.id, t.level, t.flags, t.hp, t.mp, t.exp, t.gold, t.x, t.y, t.z, t.speed, t.name, t.guild, pos = sunpack(HEAD, s)
            local n
            n, pos = sunpack('>I2', s, pos)
            local items = {}
            for i = 1, n do
                local item = {}
                item.id, item.count, pos = sunpack('>i4I2', s, pos)
                items[i] = item
            end
            t.items = items
            n, pos = sunpack('>I2', s, pos)
            local skills = {}
            for i = 1, n do skills[i], pos = sunpack('>i4', s, pos) end
            t.skills = skills
            local p = {}
            p.x, p.y = sunpack('>ff', s, pos)
            t.pos = p
            return t
        end
        function lua_encode(t)
            local parts = { spack(HEAD, t.id, t.level, t.flags, t.hp, t.mp, t.exp, t.gold, t.x, t.y, t.z, t.speed, t.name, t.guild) }
            local items = t.items
            parts[2] = spack('>I2', #items)
            for i = 1, #items do
                local item = items[i]
                parts[#parts + 1] = spack('>i4I2', item.id, item.count)
            end
            local skills = t.skills
            parts[#parts + 1] = spack('>I2', #skills)
            for i = 1, #skills do parts[#parts + 1] = spack('>i4', skills[i]) end
            parts[#parts + 1] = spack('>ff', t.pos.x, t.pos.y)
            return concat(parts)
        end
        function lua_rounds(s, n)
            local out
            for _ = 1, n do out = lua_encode(lua_decode(s)) end
            return out
        end
        """;

    private LuaServer server = null!;
    private LuaProto proto = null!;
    private byte[] body = null!;

    [GlobalSetup]
    public void Setup()
    {
        server = new LuaServer();
        proto = new LuaProto();
        server.DoString("decl = " + Declaration + " message = " + Message);
        using (var declaration = (LuaTable)server.GetGlobal("decl")!)
        {
            // One table goes to both registrations, so the command has the same layout in each.
            proto.RegisterCSCMD(declaration);
            proto.RegisterSCCMD(declaration);
        }

        using (var message = (LuaTable)server.GetGlobal("message")!)
        {
            // The schema codec produces the reference bytes, so the Lua codec is tested on input
            // it did not write itself.
            body = proto.Encode(Command, server, message);
        }

        server.DoString(PureLuaCodec);
        // Fixes the arguments in Lua so that the benchmark call passes none. body_text is a global
        // looked up when the function runs, so it may be set afterwards.
        server.DoString("function lua_bench() return lua_rounds(body_text, " + Rounds + ") end");
        server.SetGlobal("body", body);
        // string.unpack works on a Lua string, so the byte array is converted once here, outside
        // the timed loop.
        server.DoString("body_text = Kiln.Bytes.ToString(body) check = Kiln.Bytes.ToString(Kiln.Bytes.FromString(lua_rounds(body_text, 1)))");
        if (body.Length is < 190 or > 210 || (string?)server.GetGlobal("check") != (string?)server.GetGlobal("body_text") || !RoundTrips())
        {
            throw new InvalidOperationException($"Failed to set up 'the codec benchmark': the two codecs disagree on the {body.Length}-byte body.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => server.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Rounds)]
    public bool PureLua() => server.CallGlobal("lua_bench");

    [Benchmark(OperationsPerInvoke = Rounds)]
    public byte[] Schema()
    {
        var L = server.State;
        byte[] encoded = [];
        for (var i = 0; i < Rounds; i++)
        {
            // Pushes the table that index -1 refers to in the next two calls; 16 hash slots match
            // the 16 top-level fields, which spares the table from growing.
            LuaNative.lua_createtable(L, 0, 16);
            proto.Decode(Command, L, server, -1, body);
            encoded = proto.Encode(Command, L, server, -1);
            // Setting the top to -2 pops one value, the table of this round; otherwise the stack
            // would gain a table per round.
            LuaNative.lua_settop(L, -2);
        }

        return encoded;
    }

    /// <summary>
    /// Runs the full loop of Schema once and compares its last encoding with the reference bytes.
    /// </summary>
    private bool RoundTrips() => Schema().AsSpan().SequenceEqual(body);
}
