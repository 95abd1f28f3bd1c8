/*
 * Tampers with a server through the raw Lua C API and runs scripts that exceed its limits, then
 * checks that the process and the Lua state survive. The first group changes a function's dispatch
 * value or calls a finaliser by hand, which takes direct stack work on server.State. The second
 * group sets small time and memory limits and expects a catchable error. After a failure the tests
 * run another script on the same server, because a limit has to end the call and not the VM. Stack
 * work must be balanced, as later calls use the same state.
 */
using System.Runtime.InteropServices;
using Kiln.Engine.Lua;
using Kiln.Engine.Tests.Lua.Fixtures;

namespace Kiln.Engine.Tests.Lua;

/// <summary>What scripts can no longer do to the process, tried from C# where Lua cannot reach any more.</summary>
[Collection("LuaLog")]
public sealed unsafe class LuaEscapeTests
{
    /// <summary>
    /// Each entry is Lua source for the forged value, except "address", which the test replaces
    /// with a real native function pointer.
    /// </summary>
    public static TheoryData<string> ForgedDispatchValues => new() { "nil", "0", "1", "2^62", "1.5", "'1'", "{}", "Kiln.Bytes.New(1)", "address" };

    [Theory]
    [MemberData(nameof(ForgedDispatchValues))]
    public void AFunctionWhoseDispatchValueIsChangedFailsInsteadOfCalling(string forged)
    {
        using var server = LuaTestServer.Create();
        // The dispatch value is an upvalue of the native trampoline's closures, so the test means
        // nothing in the other mode.
        Assert.True(server.NativeTrampoline);
        nint L = server.State;
        PushBytesNew(L);
        if (forged == "address")
            LuaNative.lua_pushlightuserdata(L, (void*)LuaServer.Address(&Crash));
        else
            LoadValue(server, forged);
        // The closure is shared by reference, so the change reaches the function scripts see as
        // Kiln.Bytes.New. lua_setupvalue pops the value and returns null if there is no such
        // upvalue. The function remains and is popped next.
        Assert.NotEqual(0, (nint)lua_setupvalue(L, -2, 1));
        LuaNative.lua_pop(L, 1);

        var error = server.Fails("return Kiln.Bytes.New(4)");
        Assert.Contains("Failed to call 'function': it is not a registered function.", error.Message);
        // The neighbouring function has its own dispatch value and must still work after the
        // failure.
        server.DoString("alive = #Kiln.Bytes.FromString('four')");
        Assert.Equal(4.0, server.GetGlobal("alive"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFinalizerCalledByHandLeavesTheLiveObjectAlone(bool luaTrampoline)
    {
        using var server = LuaTestServer.Create(luaTrampoline);
        server.DoString("live = Kiln.Bytes.New(4) live[1] = 7");
        nint L = server.State;
        int before = server.Objects.Count;
        LuaServer.PushGlobals(L);
        LuaUtf8.GetField(L, -1, "live");
        Assert.NotEqual(0, LuaNative.lua_getmetatable(L, -1));
        LuaUtf8.GetField(L, -1, "__gc");
        // The stack now holds globals, live, metatable and __gc, so -3 is the live object. The
        // call consumes the function and its argument, leaving three values to pop.
        LuaNative.lua_pushvalue(L, -3);
        Assert.Equal(LuaNative.StatusOk, LuaNative.lua_pcallk(L, 1, 0, 0, 0, 0));
        LuaNative.lua_pop(L, 3);

        // Had the finaliser released the object's entry, a new object could take it over, and
        // live[1] might read 9 instead of 7.
        server.DoString("other = Kiln.Bytes.New(4) other[1] = 9 same = rawequal(live, other) first = live[1]");
        Assert.Equal((false, 7.0), ((bool)server.GetGlobal("same")!, (double)server.GetGlobal("first")!));
        Assert.Equal(before + 1, server.Objects.Count);

        // The count before included live. Adding other made it before + 1, and dropping both gives
        // before - 1, so the earlier manual call did not release anything twice.
        server.DoString("live, other = nil, nil");
        server.Collect();
        Assert.Equal(before - 1, server.Objects.Count);
    }

    /// <summary>
    /// The third script catches the error and loops again, so a single raise is not enough to stop
    /// it. The fourth loops inside a coroutine, which is a separate Lua thread with its own hook.
    /// The last one keeps allocating.
    /// </summary>
    public static TheoryData<string> EndlessScripts => new()
    {
        "while true do end",
        "local x = 0 for i = 1, 1e15 do x = x + i end",
        "while true do pcall(function() while true do end end) end",
        "local f = coroutine.wrap(function() while true do end end) f() while true do end",
        "while true do local t = { 1, 2, 3 } end",
    };

    [Theory]
    [MemberData(nameof(EndlessScripts))]
    public void AnEndlessCallStopsWithTheTimeOutErrorAndTheNextCallRuns(string script)
    {
        // The limit must hold in all four combinations of trampoline and hook mode. Each gets a
        // new server, and the short script afterwards shows that the elapsed time does not carry
        // over.
        foreach (var (luaTrampoline, hookAlwaysSet) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            using var server = new LuaServer(new LuaLimits { TimeoutSeconds = 0.2 }, luaTrampoline, hookAlwaysSet);
            var error = Assert.Throws<LuaScriptException>(() => server.DoString(script, "endless"));
            Assert.Equal("script ran longer than 0.2 s", error.Message);
            Assert.Contains("endless:1:", error.LuaTraceback);
            server.DoString("after = 1 + 1");
            Assert.Equal(2.0, server.GetGlobal("after"));
        }
    }

    [Fact]
    public void AnEndlessCallbackIsStoppedAndLoggedWithItsTraceback()
    {
        using var log = new LuaLogCapture();
        using var server = new LuaServer(new LuaLimits { TimeoutSeconds = 0.2 }, useLuaTrampoline: false);
        server.Init([Kiln.Engine.Tests.LuaBindings.Module], null);
        while (!server.IsReady)
            server.Tick();
        server.DoString("Test.Calc.Listener = function() while true do end end", "listener");
        // C# calls the callback directly, so the timeout is logged and this line returns instead
        // of throwing.
        Calc.Listener!(1);
        var line = Assert.Single(log.Errors);
        Assert.Contains("script ran longer than 0.2 s", line);
        Assert.Contains("listener:1:", line);
        Calc.Listener = null;
    }

    /// <summary>
    /// The cap is 16 MiB. The first script asks for 64 MiB at once, the second grows one table, and
    /// the third piles up many small strings.
    /// </summary>
    [Theory]
    [InlineData("return string.rep('x', 64 * 1024 * 1024)")]
    [InlineData("local t = {} for i = 1, 1e9 do t[i] = i end")]
    [InlineData("local t = {} for i = 1, 1e9 do t[i] = tostring(i) .. 'padding to make it grow' end")]
    public void MemoryBeyondTheCapFailsWithLuasErrorAndTheVMGoesOn(string script)
    {
        using var server = new LuaServer(new LuaLimits { MemoryBytes = 16 << 20, TimeoutSeconds = 0 });
        Assert.Equal("not enough memory", server.Fails(script).Message);
        // Garbage left by the failed script is collected before the memory in use is compared with
        // the cap.
        server.Collect();
        Assert.InRange(server.MemoryBytes, 1, 16 << 20);
        server.DoString("after = #string.rep('y', 1000)");
        Assert.Equal(1000.0, server.GetGlobal("after"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AManagedFunctionMayPushPastTheCapWithoutUnwindingThroughItsFrames(bool luaTrampoline)
    {
        using var capped = new LuaServer(new LuaLimits { MemoryBytes = 16 << 20 }, luaTrampoline);
        // The 32 MiB string is twice the cap but is pushed from managed code, where a Lua error
        // would jump across .NET frames. It is therefore let through, and the next allocation made
        // by Lua code itself fails.
        capped.DoString("text = Kiln.Bytes.ToString(Kiln.Bytes.New(32 * 1024 * 1024)) length = #text");
        Assert.Equal(32.0 * 1024 * 1024, capped.GetGlobal("length"));
        Assert.Equal("not enough memory", capped.Fails("return text .. 'more'").Message);
    }

    /// <summary>
    /// Leaves only Kiln.Bytes.New on the stack. The four pushes give globals, Kiln, Bytes, New; the
    /// rotation moves New to the bottom, and popping three removes the rest.
    /// </summary>
    private static void PushBytesNew(nint L)
    {
        LuaServer.PushGlobals(L);
        LuaUtf8.GetField(L, -1, "Kiln");
        LuaUtf8.GetField(L, -1, "Bytes");
        LuaUtf8.GetField(L, -1, "New");
        LuaNative.lua_rotate(L, -4, 1);
        LuaNative.lua_pop(L, 3);
    }

    /// <summary>
    /// Compiles and runs "return" plus the code, leaving exactly one value on the stack for the
    /// caller to consume.
    /// </summary>
    private static void LoadValue(LuaServer server, string code)
    {
        server.LoadChunk(server.State, System.Text.Encoding.UTF8.GetBytes("return " + code), "=value");
        Assert.Equal(LuaNative.StatusOk, LuaNative.lua_pcallk(server.State, 0, 1, 0, 0, 0));
    }

    /// <summary>
    /// A genuine C-callable function, so its address is a plausible forgery. If it were ever
    /// called, the exception would escape into native code and end the process instead of failing
    /// one test.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int Crash(nint L) => throw new InvalidOperationException("the forged address was called");

    [DllImport("lua54")]
    private static extern byte* lua_setupvalue(nint L, int function, int n);
}
