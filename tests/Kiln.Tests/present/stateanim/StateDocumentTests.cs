/*
 * Checks how StateAnim reads its states from JSON and writes them back, along with the JSONHelper
 * getters. The first test follows one document through reading, inspection, writing and a second
 * reading. The second feeds in documents with a single wrong value each and expects an error that
 * names the key concerned.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kiln.Base;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.StateAnim;
using Kiln.Tests.Support;
using Anim = Kiln.StateAnim.StateAnim;

namespace Kiln.Tests.Present.StateAnim;

public class StateDocumentTests : FrameworkTest
{
    /// <summary>
    /// Holds the irregular cases together: an arg without "destroy", an anim whose name is null, a
    /// state without anims but with an unknown key, and a second state with id 3.
    /// </summary>
    private const string Document = """
        [{"name": 3, "anims": [{"name": "idle", "events": [{"name": 5, "time": 1, "args": [{"prefab": null, "bone": "hand", "offset": {"x": 1, "y": 2.5, "z": -3}, "rotate": true}], "floats": [1, 2.5]}]}, {"name": null, "events": []}]},
         {"name": 4, "extra": "ignored"},
         {"name": 3, "anims": []}]
        """;

    [Fact]
    public void ADocumentReadsWithItsMissingValuesAndWritesBackInKeyOrder()
    {
        using var log = new EngineLogCapture();
        var sa = new GameObject("hero").AddComponent<Anim>();
        sa.FromJsonObject(JsonNode.Parse(Document)!.AsArray());
        // The repeated id is kept in the list and logged as one error, while lookup by id returns
        // the first of the two.
        Assert.Equal(3, sa.GetStates().Length);
        var state = sa.GetState(3)!;
        Assert.Equal(2, state.animCount);
        Assert.Same(sa.GetStates()[0], state);
        Assert.Single(log.Messages(LogType.Error), m => m.Contains("'3'", StringComparison.Ordinal));

        var e = state.anims[0].events[0];
        Assert.Equal((5, 1f), (e.name, e.time));
        var arg = e.args[0];
        Assert.Equal((null, "hand", new Vector3(1, 2.5f, -3), true, 0f), (arg.prefab, arg.bone, arg.offset, arg.rotate, arg.destroy));
        Assert.Equal([1f, 2.5f], e.floats);
        Assert.Null(state.anims[1].name);
        // A new arg starts with destroy at 1, whereas an arg read without the key has 0. It is
        // removed again so that it does not appear in the written text.
        Assert.Equal(1f, e.AddArg().destroy);
        e.args.RemoveAt(1);

        var written = sa.StatesToJsonObject().ToJsonString();
        // Missing values are written out (destroy as 0, anims as an empty array) and the unknown
        // key is dropped. Only the start is compared; the second state 3 follows it.
        Assert.StartsWith("""[{"name":3,"anims":[{"name":"idle","events":[{"name":5,"time":1,"args":[{"prefab":null,"bone":"hand","offset":{"x":1,"y":2.5,"z":-3},"rotate":true,"destroy":0}],"floats":[1,2.5]}]},{"name":null,"events":[]}]},{"name":4,"anims":[]}""", written);
        var again = new GameObject("copy").AddComponent<Anim>();
        again.FromJsonObject(JsonNode.Parse(written)!.AsArray());
        // Once written, the text is stable: reading and writing it again changes nothing.
        Assert.Equal(written, again.StatesToJsonObject().ToJsonString());
    }

    [Fact]
    public void ValuesOfTheWrongKindAreTypeErrors()
    {
        // Values are not converted: 3.0 is no integer id and 1 is no boolean. A vector without z
        // is reported under "vector", not under its own key "offset".
        var cases = new (string Json, string Key)[]
        {
            ("""[{"name": 3.0}]""", "name"),
            ("""[{"name": 1, "anims": [{"name": 7}]}]""", "name"),
            ("""[{"name": 1, "anims": [{"events": [{"time": "soon"}]}]}]""", "time"),
            ("""[{"name": 1, "anims": [{"events": [{"args": [{"rotate": 1}]}]}]}]""", "rotate"),
            ("""[{"name": 1, "anims": [{"events": [{"args": [{"offset": {"x": 1, "y": 2}}]}]}]}]""", "vector"),
        };
        foreach (var (json, key) in cases)
        {
            var sa = new GameObject("x").AddComponent<Anim>();
            var error = Assert.Throws<InvalidDataException>(() => sa.FromJsonObject(JsonNode.Parse(json)!.AsArray()));
            Assert.StartsWith($"Failed to read '{key}'", error.Message);
        }
        var obj = new JsonObject { ["i"] = 2, ["f"] = 1.5, ["s"] = null };
        // GetFloat also takes an integer. A string that is null stays null, while an absent one
        // reads as empty, and an absent integer as 0.
        Assert.Equal((2f, 1.5f, (string?)null, "", 0), (JSONHelper.GetFloat(obj, "i"), JSONHelper.GetFloat(obj, "f"), JSONHelper.GetString(obj, "s"), JSONHelper.GetString(obj, "none"), JSONHelper.GetInt(obj, "none")));
        Assert.Equal("""{"x":1,"y":2}""", JSONHelper.Vector2ToJO(new Vector2(1, 2)).ToJsonString());
    }
}
