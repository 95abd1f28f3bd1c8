/*
 * Checks how values cross between C# and Lua in both directions. Classes keep their identity
 * through the server's object table, value types are copied, byte arrays become indexed userdata,
 * and tables and functions reach C# as handles or delegates. The last kinds hold references inside
 * the Lua state, so several tests force a collection on one side and count what remains. Scripts
 * pass results through globals, and static members of Calc carry callbacks and tables.
 */
using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Tests.Lua.Fixtures;

namespace Kiln.Engine.Tests.Lua;

public sealed class LuaMarshalTests : IDisposable
{
    private readonly LuaServer server = LuaTestServer.Create();

    public void Dispose() => server.Dispose();

    [Fact]
    public void AnObjectPushedTwiceIsTheSameLuaValue()
    {
        var calc = new Calc();
        server.SetGlobal("a", calc);
        server.SetGlobal("b", calc);
        // Same sends the object to C# and back, so the check covers a round trip as well as two
        // separate pushes.
        server.DoString("same = a == b and rawequal(a, Test.Calc.Same(b)) and Test.Calc.Shared == Test.Calc.Shared");
        Assert.Equal(true, server.GetGlobal("same"));
        Assert.Same(calc, server.GetGlobal("a"));
    }

    [Fact]
    public void CollectedUserdataReleaseTheirObjects()
    {
        // The collector is held while the objects are made, so that none goes before they are counted.
        server.DoString("collectgarbage('stop') for i = 1, 100 do local c = Test.Calc() end");
        int before = server.Objects.Count;
        server.DoString("collectgarbage('restart')");
        server.Collect();
        Assert.True(before >= 100);
        // A count of zero means that the collected userdata gave up every entry in the object
        // table. The global "kept" then shows the opposite: a reachable object survives the same
        // collection.
        Assert.Equal(0, server.Objects.Count);
        server.SetGlobal("kept", new Calc(3));
        server.Collect();
        server.DoString("result = kept.Total");
        Assert.Equal(3.0, server.GetGlobal("result"));
    }

    [Fact]
    public void ValueTypesAreCopiesWithFieldsAndOperators()
    {
        // The assignment copies a, so changing a.X to 10 leaves c.Position at (1, 2, 3). The sum
        // is (10 + 1, 2 + 2, 3 + 3) = (11, 4, 6), and the dot product is 10 + 4 + 9 = 23.
        server.DoString("""
            local V = System.Numerics.Vector3
            local a = V(1, 2, 3)
            local c = Test.Calc()
            c.Position = a
            a.X = 10
            local p = c.Position
            sum = a + p
            scaled = p * 2
            neg = -p
            equal = (p == V(1, 2, 3)) and not (p == a)
            text = tostring(V(1, 0, 0))
            dot = V.Dot(a, p)
            """);
        Assert.Equal(new Vector3(11, 4, 6), server.GetGlobal("sum"));
        Assert.Equal(new Vector3(2, 4, 6), server.GetGlobal("scaled"));
        Assert.Equal(new Vector3(-1, -2, -3), server.GetGlobal("neg"));
        Assert.Equal(true, server.GetGlobal("equal"));
        Assert.Equal(new Vector3(1, 0, 0).ToString(), server.GetGlobal("text"));
        Assert.Equal(10.0 + 4 + 9, server.GetGlobal("dot"));
    }

    [Fact]
    public void ByteArraysAreUserdataWithLengthAndIndexing()
    {
        // Indexes start at 1, as in Lua tables. Reading b[5] past the end gives nil, while writing
        // outside the range is an error. The array starts as 1, 2, 3, 4, so the sum with b[2] =
        // 250 is 258. The embedded zero byte shows that strings are passed by length.
        server.DoString("""
            local b = Test.Calc.MakeBytes(4)
            kind = type(b)
            b[2] = 250
            first, second, length, outside = b[1], b[2], #b, b[5]
            sum = Test.Calc.SumBytes(b)
            made = Test.Calc.SumBytes(Kiln.Bytes.FromString("\1\2\0"))
            text = Kiln.Bytes.ToString(Kiln.Bytes.FromString("a\0b"))
            fresh = #Kiln.Bytes.New(16)
            """);
        Assert.Equal("userdata", server.GetGlobal("kind"));
        Assert.Equal(new object?[] { 1.0, 250.0, 4.0, null }, new[] { "first", "second", "length", "outside" }.Select(server.GetGlobal));
        Assert.Equal(1.0 + 250 + 3 + 4, server.GetGlobal("sum"));
        Assert.Equal(3.0, server.GetGlobal("made"));
        Assert.Equal("a\0b", server.GetGlobal("text"));
        Assert.Equal(16.0, server.GetGlobal("fresh"));
        Assert.Contains("index 9 is outside 1..4", server.Fails("Test.Calc.MakeBytes(4)[9] = 1").Message);
    }

    [Fact]
    public void TablesAreHandedOverAsHandlesThatReadWriteAndIterate()
    {
        server.DoString("Test.Calc.KeepTable({ 10, 20, name = 'n', nested = { 1 } })");
        using var table = Calc.LastTable!;
        Assert.Equal(2, table.Length);
        Assert.Equal(20.0, table[2.0]);
        Assert.Equal("n", table["name"]);
        Assert.IsType<LuaTable>(table["nested"]);
        // The handle refers to the script's own table, so the write is visible in Lua. Iteration
        // then yields five pairs: 1, 2, name, nested and added. Length stays 2 because it counts
        // only the sequence part.
        table["added"] = true;
        var pairs = table.ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(5, pairs.Count);
        Assert.Equal(true, pairs["added"]);
        server.SetGlobal("t", table);
        server.DoString("result = t.added and t[1]");
        Assert.Equal(10.0, server.GetGlobal("result"));
    }

    [Fact]
    public void LuaFunctionsBecomeDelegatesOfTheMemberType()
    {
        server.DoString("""
            seen = 0
            Test.Calc.Listener = function(v) seen = seen + v end
            Test.Calc.Mapper = function(v) return v * 3 end
            local c = Test.Calc()
            c.OnDone = function() done = true end
            c:Fire()
            """);
        // Raise(2) calls both delegates: Listener adds 2 to seen, and Mapper returns 2 * 3 = 6.
        Assert.Equal(6.0, Calc.Raise(2));
        Assert.Equal(2.0, server.GetGlobal("seen"));
        Assert.Equal(true, server.GetGlobal("done"));
    }

    [Fact]
    public void DelegatesReleaseTheirFunctionWhenDisposedOrFinalised()
    {
        server.DoString("Test.Calc.Listener = function() end");
        var listener = Calc.Listener!;
        Assert.True(LuaCallback.IsLive(listener));
        LuaCallback.Release(listener);
        Assert.False(LuaCallback.IsLive(listener));
        // Calling a released delegate does nothing instead of throwing, so C# code that still
        // holds one may go on invoking it.
        listener(1);

        int baseline = RegistrySize();
        MakeDroppedDelegates(50);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Finalisers run on their own thread, where the Lua state must not be touched. The
        // references are therefore counted only after a Tick on this thread.
        server.Tick();
        Assert.True(RegistrySize() <= baseline, $"{RegistrySize()} references held, {baseline} before");
    }

    /// <summary>
    /// Kept apart from the caller so that no local or temporary in the test's own frame keeps a
    /// delegate alive during GC.Collect. Each assignment replaces the previous delegate, and the
    /// final null drops the last one.
    /// </summary>
    private void MakeDroppedDelegates(int count)
    {
        for (int i = 0; i < count; i++)
            server.DoString("Test.Calc.Listener = function() end");
        Calc.Listener = null;
    }

    /// <summary>
    /// Counts the function values in the Lua registry, where references held for C# are stored.
    /// </summary>
    private int RegistrySize()
    {
        nint L = server.State;
        int functions = 0;
        LuaNative.lua_pushvalue(L, LuaNative.RegistryIndex);
        LuaNative.lua_pushnil(L);
        while (LuaNative.lua_next(L, -2) != 0)
        {
            if (LuaNative.lua_type(L, -1) == LuaNative.TypeFunction)
                functions++;
            // Pops the value but keeps the key, which lua_next needs to find the next pair. The
            // last lua_next removes the key itself, so one final pop takes the registry off the
            // stack.
            LuaNative.lua_pop(L, 1);
        }
        LuaNative.lua_pop(L, 1);
        return functions;
    }
}
