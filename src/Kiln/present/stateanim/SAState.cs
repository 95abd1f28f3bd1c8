/*
 * Groups the anims that play under one state id and converts the id and the anim list to and from
 * JSON; speed, auto flag and callbacks are not saved and have their field defaults after a load.
 * StateAnim writes curIndex when it starts an anim and reads hasNext when one ends, to decide
 * whether an auto state moves on.
 */
using System.Text.Json.Nodes;
using Kiln.Base;
using Kiln.Engine.Lua;

namespace Kiln.StateAnim;

/// <summary>A numbered state: an ordered list of anims, a speed and the state's callbacks.</summary>
[LuaClass(Creatable = true)]
public class SAState
{
    [LuaHidden] public const int BEGIN_CODE = 0;
    [LuaHidden] public const int CROSS_CODE = 1;
    [LuaHidden] public const int END_CODE = 2;
    [LuaHidden] public const int REBEGIN_CODE = 3;

    public int name;
    public bool auto;
    public int curIndex;
    public List<SAAnim> anims = [];
    public bool autoNext = true;
    /// <summary>
    /// Applied when an anim starts and raised to at least 0.5 there, so 0.2 plays at 0.5.
    /// </summary>
    public float scale = 1f;
    public Action? onBegin;
    public Action? onCross;
    public Action? onEnd;
    public Action? onReBegin;

    public int nextIndex => curIndex + 1;

    /// <summary>
    /// With 3 anims this is true at curIndex 1 and false at 2.
    /// </summary>
    public bool hasNext => curIndex + 1 < anims.Count;

    public int animCount => anims.Count;

    public SAAnim AddAnim(string name)
    {
        var anim = new SAAnim { name = name };
        anims.Add(anim);
        Renumber();
        return anim;
    }

    public void DelAnim(string name)
    {
        // Removes every anim of that name by building a new list, so a loop already running over
        // the old one is not disturbed.
        anims = [.. anims.Where(a => !string.Equals(a.name, name, StringComparison.Ordinal))];
        Renumber();
    }

    public void UnInit()
    {
        onBegin = onCross = onEnd = onReBegin = null;
        foreach (var anim in anims)
            anim.UnInit();
        anims.Clear();
    }

    [LuaHidden]
    public static SAState FromJsonObject(JsonObject obj)
    {
        var state = new SAState { name = JSONHelper.GetInt(obj, "name") };
        foreach (var anim in JSONHelper.GetList(obj, "anims"))
            state.anims.Add(SAAnim.FromJsonObject(anim as JsonObject ?? throw new InvalidDataException("Failed to read 'anims': an anim is not an object.")));
        return state;
    }

    [LuaHidden]
    public JsonObject ToJsonObject()
    {
        var anims = new JsonArray();
        foreach (var anim in this.anims)
            anims.Add((JsonNode)anim.ToJsonObject());
        return new JsonObject { ["name"] = name, ["anims"] = anims };
    }

    private void Renumber()
    {
        for (var i = 0; i < anims.Count; i++)
            anims[i].index = i;
    }
}
