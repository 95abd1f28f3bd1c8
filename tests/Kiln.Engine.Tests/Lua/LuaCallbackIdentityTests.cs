/*
 * Checks the delegates that Lua functions turn into when C# takes them as an Action. While its
 * delegate is live, a function keeps giving the same one, which lets Listeners remove it by
 * equality; after a release or a collection it gives a new one. The tests look at the delegates
 * through the static Listeners.All list.
 */
using System.Runtime.CompilerServices;
using Kiln.Engine.Lua;
using Kiln.Engine.Tests.Lua.Fixtures;

namespace Kiln.Engine.Tests.Lua;

public sealed class LuaCallbackIdentityTests : IDisposable
{
    private readonly LuaServer server = LuaTestServer.Create();

    /// <summary>
    /// The list is static, so it is emptied before each test as well as after it.
    /// </summary>
    public LuaCallbackIdentityTests() => Listeners.All.Clear();

    public void Dispose()
    {
        Listeners.All.Clear();
        server.Dispose();
    }

    [Fact]
    public void TheSameFunctionPassedTwiceIsTheSameDelegateAndCanBeRemoved()
    {
        server.DoString("f = function() end; Test.Listeners.Add(f); Test.Listeners.Add(f); Test.Listeners.Add(function() end)");
        var (f, other) = (Listeners.All[0], Listeners.All[2]);
        Assert.Same(f, Listeners.All[1]);
        Assert.NotSame(f, other);

        // A new function equal in code is another function: removing it removes nothing.
        server.DoString("Test.Listeners.Remove(f); Test.Listeners.Remove(function() end)");
        // f was added twice and List.Remove takes out one match, so one f stays until the next
        // call.
        Assert.Equal([f, other], Listeners.All);
        server.DoString("Test.Listeners.Remove(f)");
        Assert.Same(other, Assert.Single(Listeners.All));
    }

    [Fact]
    public void AReleasedFunctionGetsAFreshDelegate()
    {
        server.DoString("f = function() n = (n or 0) + 1 end; Test.Listeners.Add(f)");
        var first = Listeners.All[0];
        LuaCallback.Release(first);
        Assert.False(LuaCallback.IsLive(first));
        server.DoString("Test.Listeners.Add(f)");
        var second = Listeners.All[1];
        Assert.NotSame(first, second);
        first();
        second();
        // Both delegates are called, but the released one no longer reaches the function, so n is
        // 1 and not 2.
        Assert.Equal(1.0, server.GetGlobal("n"));
    }

    [Fact]
    public void TheCacheDoesNotKeepADroppedDelegateAlive()
    {
        // The Lua global f still holds the function, while nothing in C# holds its delegate any
        // more.
        var dropped = AddAndDrop();
        // Ends as soon as the delegate is gone; three rounds bound the attempts.
        for (int i = 0; i < 3 && IsAlive(dropped); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(IsAlive(dropped));
        // The finalised delegate released its function; the same function now gives a new, working delegate.
        server.Tick();
        // Uses the same f as before, so a delegate that works shows that the release did not
        // destroy the function itself.
        server.DoString("Test.Listeners.Add(f)");
        Listeners.All[0]();
        Assert.Equal(1.0, server.GetGlobal("n"));
    }

    // Outside the test method, so that no stack slot of it holds the delegate.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsAlive(WeakReference<Action> weak) => weak.TryGetTarget(out _);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<Action> AddAndDrop()
    {
        server.DoString("f = function() n = (n or 0) + 1 end; Test.Listeners.Add(f)");
        var weak = new WeakReference<Action>(Listeners.All[0]);
        // Drops the strong reference in the list, so only the weak one leaves this method.
        Listeners.All.Clear();
        return weak;
    }
}
