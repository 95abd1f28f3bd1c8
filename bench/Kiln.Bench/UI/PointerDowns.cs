using System.Diagnostics;
using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Bench.UI;

/// <summary>
/// `pointer-downs N`: N pointer-downs delivered by the event system to a button whose <c>UIListener.onDown</c> is a
/// Lua function that counts them, after half a second of warm-up (so that the delivery runs as fully compiled code);
/// printed as one line for bench/scripts/pointer.sh.
/// </summary>
public static class PointerDowns
{
    private const double WarmUpSeconds = 0.5;

    public static void Run(int count)
    {
        using var host = new HeadlessHost();
        var system = new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ControlFactory.CreateCanvas("Canvas");
        var button = ControlFactory.CreateImage("Button", canvas.transform, Kiln.Engine.Mathematics.Color.white, new Vector2(100, 40)).gameObject;
        host.Step(1f / 60f);
        using var server = new LuaServer();
        server.Init([Kiln.LuaBindings.Module], null);
        while (!server.IsReady)
            server.Tick();
        server.DoString("""
            downs = 0
            local listener = Kiln.UI.UIListener.Get(Kiln.Engine.Objects.GameObject.Find("Canvas/Button"))
            listener.onDown = function() downs = downs + 1 end
            """);

        var data = new PointerEventData(system);
        for (var warm = Stopwatch.StartNew(); warm.Elapsed.TotalSeconds < WarmUpSeconds;)
            Deliver(button, data, 10000);
        server.DoString("downs = 0");
        server.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        Deliver(button, data, count);
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var delivered = Convert.ToInt64(server.GetGlobal("downs"), System.Globalization.CultureInfo.InvariantCulture);
        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"Kiln presses: {seconds * 1e6 / count:F3} us per event, {count / seconds:F0} events per second, {delivered} delivered, {(double)allocated / count:F1} B allocated per event.");
    }

    private static void Deliver(GameObject button, PointerEventData data, int count)
    {
        for (var i = 1; i <= count; i++)
        {
            data.position = new Vector2(i % 640, i % 480);
            ExecuteEvents.ExecuteHierarchy(button, data, ExecuteEvents.PointerDownHandler);
        }
    }
}
