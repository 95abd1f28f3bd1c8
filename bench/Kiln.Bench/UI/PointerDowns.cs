using System.Diagnostics;
using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Bench.UI;

/// <summary>
/// `pointer-downs N`: N pointer-downs at points spread over a button whose <c>UIListener.onDown</c> is a Lua function
/// that counts them, timed twice: hit-tested by the event system and delivered to the object hit (the path of a real
/// press), and delivered to the button alone. Each after half a second of warm-up, so that the path runs as fully
/// compiled code. Printed as two lines for bench/scripts/pointer.sh.
/// </summary>
public static class PointerDowns
{
    private const double WarmUpSeconds = 0.5;
    private static readonly List<RaycastResult> Hits = [];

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
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);

        Time(server, "Kiln presses", count, n => Press(system, centre, data, n));
        Time(server, "Kiln deliveries", count, n => Deliver(button, centre, data, n));
    }

    private static void Time(LuaServer server, string what, int count, Action<int> run)
    {
        for (var warm = Stopwatch.StartNew(); warm.Elapsed.TotalSeconds < WarmUpSeconds;)
            run(10000);
        server.DoString("downs = 0");
        server.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        run(count);
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var delivered = Convert.ToInt64(server.GetGlobal("downs"), System.Globalization.CultureInfo.InvariantCulture);
        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"{what}: {seconds * 1e6 / count:F3} us per event, {count / seconds:F0} events per second, {delivered} delivered, {(double)allocated / count:F1} B allocated per event.");
    }

    private static Vector2 Point(Vector2 centre, int i) => centre + new Vector2(i % 90 - 45, i % 30 - 15);

    // Each point hit-tested, the press going to the first object hit.
    private static void Press(EventSystem system, Vector2 centre, PointerEventData data, int count)
    {
        for (var i = 1; i <= count; i++)
        {
            data.position = Point(centre, i);
            system.RaycastAll(data, Hits);
            var hit = Hits.Count > 0 ? Hits[0].GameObject : null;
            Hits.Clear();
            ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.PointerDownHandler);
        }
    }

    private static void Deliver(GameObject button, Vector2 centre, PointerEventData data, int count)
    {
        for (var i = 1; i <= count; i++)
        {
            data.position = Point(centre, i);
            ExecuteEvents.ExecuteHierarchy(button, data, ExecuteEvents.PointerDownHandler);
        }
    }
}
