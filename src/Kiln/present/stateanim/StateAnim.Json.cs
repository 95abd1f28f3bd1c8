using System.Text.Json.Nodes;
using Kiln.Engine.Lua;
using Kiln.Engine.Platform;

namespace Kiln.StateAnim;

// The state-definition document.
public partial class StateAnim
{
    /// <summary>Replaces the states by those of the document and fills the lookup table; a repeated id keeps the first state.</summary>
    [LuaHidden]
    public void FromJsonObject(JsonArray states)
    {
        ArgumentNullException.ThrowIfNull(states);
        ClearStates();
        foreach (var item in states)
        {
            var state = SAState.FromJsonObject(item as JsonObject ?? throw new InvalidDataException("Failed to read 'states': a state is not an object."));
            stateList.Add(state);
            if (!stateDict.TryAdd(state.name, state))
                Log.Error($"Failed to add state '{state.name}' of '{name}': a state of that id is already listed; the first one is kept.");
        }
    }

    [LuaHidden]
    public JsonArray StatesToJsonObject()
    {
        var states = new JsonArray();
        foreach (var state in stateList)
            states.Add((JsonNode)state.ToJsonObject());
        return states;
    }
}
