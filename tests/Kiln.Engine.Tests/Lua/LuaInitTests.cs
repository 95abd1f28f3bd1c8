/*
 * Checks that class registration is spread over calls to Tick and that the results are reachable
 * from scripts. Init only queues the work; the owner keeps calling Tick until IsReady, and the
 * completion callback fires once at the end.
 */
using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua;

public sealed class LuaInitTests
{
    [Fact]
    public void RegistrationIsSpreadOverTicksAndCompletesOnce()
    {
        using var server = new LuaServer();
        int completions = 0;
        var progress = new List<float>();
        server.Init([Kiln.Engine.Tests.LuaBindings.Module], () => completions++, progress.Add, classesPerTick: 2);
        // Init is given just the test module, yet the engine's own classes count too, so both
        // modules are registered.
        int total = Kiln.Engine.LuaBindings.Module.Classes.Count + Kiln.Engine.Tests.LuaBindings.Module.Classes.Count;
        int ticks = 0;
        // The bound of 100 turns a registration that never finishes into a failed assertion
        // instead of a hang.
        while (!server.IsReady && ticks < 100)
        {
            Assert.Equal(0, completions);
            server.Tick();
            ticks++;
        }
        // One more tick after completion shows that the callback is not repeated.
        server.Tick();
        Assert.Equal(1, completions);
        // Two classes per tick, rounded up: 5 classes would take (5 + 1) / 2 = 3 ticks.
        Assert.Equal((total + 1) / 2, ticks);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(total, server.RegisteredClasses.Count);
        server.DoString("result = Test.Calc.Add(1, 1)");
        Assert.Equal(2.0, server.GetGlobal("result"));
    }

    [Fact]
    public void ClassesAreReachedByTheirFullNamesAsNestedTables()
    {
        using var server = LuaTestServer.Create();
        server.DoString("result = type(Test) == 'table' and type(Test.Calc) == 'table' and type(System.Numerics.Vector2) == 'table'");
        Assert.Equal(true, server.GetGlobal("result"));
    }
}
