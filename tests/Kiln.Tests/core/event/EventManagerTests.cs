/*
 * Checks that the static event calls reach the live component and deliver at once, and that they
 * are still accepted after it is destroyed.
 */
using Kiln.Event;
using Kiln.Tests.Support;

namespace Kiln.Tests.Core.Event;

public class EventManagerTests : FrameworkTest
{
    [Fact]
    public void ForwardsToTheLiveInstanceAndDeliversAtOnce()
    {
        var manager = Attach<EventManager>("boot");
        Assert.Same(manager, EventManager.Instance);
        var seen = new List<string>();
        Action plain = () => seen.Add("plain");
        Action<string, object?> two = (name, o) => seen.Add(name + "=" + o);
        EventManager.Add("E", plain);
        EventManager.Add2("E", two);
        EventManager.Dispatch("E", 5);
        EventManager.Dispatch("nobody", 1);
        Assert.Equal(["plain", "E=5"], seen);
        EventManager.Remove("E", plain);
        EventManager.Remove2("E", two);
        EventManager.Dispatch("E", 6);
        // The count stays at 2 only if both removals worked; each needs the same delegate and the
        // method for its kind.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void InstanceIsClearedWhenDestroyed()
    {
        var manager = Attach<EventManager>("boot");
        Engine.Objects.EngineObject.DestroyImmediate(manager);
        Assert.Null(EventManager.Instance);
        // With no instance left, the call must return without an exception.
        EventManager.Dispatch("E", null);
    }
}
