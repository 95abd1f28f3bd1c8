/*
 * Runs the map command on small JSON documents and checks the normalised form it writes, that
 * reading this form again changes nothing, and that a faulty document leaves no output file.
 */
namespace Kiln.Tools.Tests.Commands;

public sealed class MapCommandTests : ToolCommandTest
{
    [Fact]
    public void ADocumentIsReadIntoTheMakersAndWrittenBackInItsOwnForm()
    {
        var file = Temp.Write("map.json", """
            { "wall": [[1, 2.0, 3e0, 4]], "ground": [{"pos": {"x": 5, "y": 1}, "size": {"x": 2, "y": 2, "z": 2}}],
              "mini": {"scale": 0.1, "offset": {"x": 1, "y": 2}} }
            """);
        Assert.Equal(0, Kiln("map", file, Temp["out.json"]));
        // A pos without z has its y moved to z and gets 10 as y, so (5, 1) becomes (5, 10, 1).
        // Numbers such as 2.0 and 3e0 are shortened, and absent lists are written as empty arrays.
        Assert.Equal("""{"ground":[{"pos":{"x":5,"y":10,"z":1},"size":{"x":2,"y":2,"z":2}}],"wall":[[1,2,3,4]],"block":[],"safe":[],"pk":[],"mini":{"scale":0.1,"offset":{"x":1,"y":2}}}""",
            File.ReadAllText(Temp["out.json"]));
        Assert.Equal(0, Kiln("map", Temp["out.json"]));
        // Without an output path the document is printed. Index 1 counts lines over the text of
        // both runs, as they share Output.
        Assert.Equal(File.ReadAllText(Temp["out.json"]), Output.ToString().Split('\n')[1].TrimEnd());
    }

    [Theory]
    [InlineData("""{"wall":[[1,2,3]],"mini":{"scale":1,"offset":{"x":0,"y":0}}}""", "odd count of numbers (3)")]
    [InlineData("""{"wall":[]}""", "it has no \"mini\"")]
    [InlineData("""{"wall":[""", "Failed to read 'map document'")]
    public void AFaultyDocumentFailsAndWritesNothing(string json, string reason)
    {
        var file = Temp.Write("bad.json", json);
        Assert.Equal(1, Kiln("map", file, Temp["out.json"]));
        Assert.Contains("Failed to read the map '" + file + "': ", Error.ToString());
        Assert.Contains(reason, Error.ToString());
        Assert.False(File.Exists(Temp["out.json"]));
    }
}
