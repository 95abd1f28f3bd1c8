/*
 * Keeps a clip's name, callbacks and event list together and converts the name and events to and
 * from JSON; the callbacks are left out of the JSON. AddEvent and DelEvent both end in Renumber,
 * since StateAnim reports an event to scripts by its index.
 */
using System.Text.Json.Nodes;
using Kiln.Base;
using Kiln.Engine.Lua;

namespace Kiln.StateAnim;

/// <summary>One clip of a state, with its timed events and callbacks.</summary>
[LuaClass(Creatable = true)]
public class SAAnim
{
    public int index;
    public string? name;
    public Action? onBegin;
    public Action? onCross;
    public Action? onEnd;
    public List<SAEvent> events = [];

    public SAEvent AddEvent(int name, float time, Action? onAction)
    {
        var e = new SAEvent { name = name, time = time, onAction = onAction };
        events.Add(e);
        Renumber();
        return e;
    }

    public void DelEvent(SAEvent e)
    {
        events.Remove(e);
        Renumber();
    }

    public void UnInit()
    {
        name = null;
        onBegin = onCross = onEnd = null;
        // Each event drops its own handler and args before the list lets go of it, so a reference
        // kept elsewhere no longer reaches them.
        foreach (var e in events)
            e.UnInit();
        events.Clear();
    }

    [LuaHidden]
    public static SAAnim FromJsonObject(JsonObject obj)
    {
        var anim = new SAAnim { name = JSONHelper.GetString(obj, "name") };
        // A missing key gives no events; an entry that is not an object, null included, stops the
        // whole load.
        foreach (var e in JSONHelper.GetList(obj, "events"))
            anim.events.Add(SAEvent.FromJsonObject(e as JsonObject ?? throw new InvalidDataException("Failed to read 'events': an event is not an object.")));
        return anim;
    }

    [LuaHidden]
    public JsonObject ToJsonObject()
    {
        var events = new JsonArray();
        foreach (var e in this.events)
            events.Add((JsonNode)e.ToJsonObject());
        return new JsonObject { ["name"] = name, ["events"] = events };
    }

    private void Renumber()
    {
        for (var i = 0; i < events.Count; i++)
            events[i].index = i;
    }
}
