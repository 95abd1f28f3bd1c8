/*
 * Describes one timed event and converts its id, time, args and numbers to and from JSON. The
 * fired mark, the index and onAction are runtime data and are not saved.
 */
using System.Text.Json.Nodes;
using Kiln.Base;
using Kiln.Engine.Lua;

namespace Kiln.StateAnim;

/// <summary>An event at a normalized time of its anim's clip, with effect descriptions and free numbers for the scripts.</summary>
[LuaClass(Creatable = true)]
public class SAEvent
{
    public int index;
    public int name;
    /// <summary>
    /// A fraction of the clip, not seconds: 0.25 in a 2 s clip is reached after 0.5 s at speed 1.
    /// </summary>
    public float time;
    /// <summary>
    /// Set by FireEvents before the callbacks run, so the event is skipped on later frames until
    /// CrossWithIndex clears it in its last step.
    /// </summary>
    public bool isAction;
    public List<SAArg> args = [];
    public List<float> floats = [];
    public Action? onAction;

    public SAArg AddArg()
    {
        var arg = new SAArg();
        args.Add(arg);
        return arg;
    }

    public void DelArg(SAArg arg) => args.Remove(arg);

    public void UnInit()
    {
        args.Clear();
        onAction = null;
    }

    [LuaHidden]
    public static SAEvent FromJsonObject(JsonObject obj)
    {
        var e = new SAEvent { name = JSONHelper.GetInt(obj, "name"), time = JSONHelper.GetFloat(obj, "time") };
        foreach (var arg in JSONHelper.GetList(obj, "args"))
            e.args.Add(SAArg.FromJsonObject(arg as JsonObject ?? throw new InvalidDataException("Failed to read 'args': an arg is not an object.")));
        foreach (var number in JSONHelper.GetList(obj, "floats"))
            e.floats.Add(JSONHelper.ToFloat(number, "floats"));
        return e;
    }

    [LuaHidden]
    public JsonObject ToJsonObject()
    {
        var args = new JsonArray();
        foreach (var arg in this.args)
            args.Add((JsonNode)arg.ToJsonObject());
        // List order is kept both ways, so a script can rely on a number's position.
        var floats = new JsonArray();
        foreach (var f in this.floats)
            floats.Add((JsonNode)JsonValue.Create(f));
        return new JsonObject { ["name"] = name, ["time"] = time, ["args"] = args, ["floats"] = floats };
    }
}
