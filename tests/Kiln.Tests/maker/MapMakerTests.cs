/*
 * Checks how a tree of map makers turns into a document, how that document becomes JSON text, and
 * how both steps run backwards. Most tests build a tree with NewMap, reach a child maker through
 * Kind and compare the output of Text, which joins ToJson and MakerJson.Write. Round trips read
 * that text into a second map, because reading adds to a tree instead of replacing it. The rest
 * cover number and text formats, the refusal of faulty documents and the gizmos drawn for an area.
 */
using System.Numerics;
using GameMaker;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;
using Kiln.Tests.Support;

namespace Kiln.Tests.Maker;

/// <summary>The map makers' tree, its document and the document's JSON text.</summary>
public sealed class MapMakerTests : FrameworkTest
{
    private static MapMaker NewMap()
    {
        var maker = new GameObject("root").AddComponent<MapMaker>();
        maker.Init();
        return maker;
    }

    /// <summary>
    /// The result is taken as non-null, so a map whose Init has not run fails at the first use of
    /// the missing maker.
    /// </summary>
    private static T Kind<T>(MapMaker map) where T : MapBaseMaker => map.GetComponentInChildren<T>(true)!;

    private static string Text(MapMaker map) => MakerJson.Write(map.ToJson());

    [Fact]
    public void TheRootSitsAtTheOriginAsDataAndInitMakesTheSixChildrenOnce()
    {
        var go = new GameObject("root");
        go.transform.position = new Vector3(3, 4, 5);
        var map = go.AddComponent<MapMaker>();
        // Init has not run yet: adding the component is enough to rename the object and move it
        // from (3, 4, 5) to zero.
        Assert.Equal(("Data", Vector3.Zero), (go.name, go.transform.position));
        map.Init();
        // If the second call created children again, the list of names below would hold twelve
        // entries.
        map.Init();
        var names = Enumerable.Range(0, go.transform.childCount).Select(i => go.transform.GetChild(i).name);
        Assert.Equal(["Ground", "Wall", "Block", "Safe", "PK", "Mini"], names);
        Assert.Equal("""{"ground":[],"wall":[],"block":[],"safe":[],"pk":[],"mini":{"scale":1,"offset":{"x":0,"y":0}}}""", Text(map));
    }

    [Fact]
    public void AreasWriteWorldXAndZAndReadBackAtHeightFifty()
    {
        var map = NewMap();
        var area = Kind<MapWallMaker>(map).AddSub();
        area.AddSub().transform.position = new Vector3(1, 10, 2);
        area.AddSub().transform.position = new Vector3(3, 10, 4);
        area.CreatePoint(); // a plain point carries no maker and is not written
        Assert.Equal(Kiln.Engine.Mathematics.Color.green, area.color);
        var text = Text(map);
        // An area is one flat list of x and z pairs. The points (1, 10, 2) and (3, 10, 4) give
        // 1,2,3,4, and their height of 10 is lost.
        Assert.Contains("\"wall\":[[1,2,3,4]]", text);

        var copy = NewMap();
        copy.FromJson(MakerJson.Read(text)!);
        var read = Kind<MapWallMaker>(copy).transform.GetChild(0);
        Assert.Equal("Sub0", read.name);
        // Height is not in the document, so points come back at 50 although they were written from
        // 10. The text survives a round trip, the exact positions do not.
        Assert.Equal([new Vector3(1, 50, 2), new Vector3(3, 50, 4)], Enumerable.Range(0, read.childCount).Select(i => read.GetChild(i).position));
        Assert.Equal(0.2f, read.GetChild(0).GetComponent<MapLinePointMaker>()!.size);
    }

    [Fact]
    public void GroundBoxesWriteTheirWorldCentreAndScaledSize()
    {
        var map = NewMap();
        var box = Kind<MapGroundMaker>(map).CreateBox();
        box.transform.position = new Vector3(5, 0, 5);
        box.center = new Vector3(0, 1, 0);
        box.size = new Vector3(2, 2, 2);
        var scaled = Kind<MapGroundMaker>(map).CreateBox();
        scaled.transform.localScale = new Vector3(2, 1, 3);
        scaled.size = new Vector3(1, 1, 1);
        var text = Text(map);
        // The object's position (5, 0, 5) plus the collider's centre (0, 1, 0) gives pos (5, 1,
        // 5).
        Assert.Contains("""{"pos":{"x":5,"y":1,"z":5},"size":{"x":2,"y":2,"z":2}}""", text);
        // The unit size is multiplied by the local scale (2, 1, 3), so scale needs no field of its
        // own.
        Assert.Contains("""{"pos":{"x":0,"y":0,"z":0},"size":{"x":2,"y":1,"z":3}}""", text);

        var copy = NewMap();
        copy.FromJson(MakerJson.Read(text)!);
        var read = Kind<MapGroundMaker>(copy).GetComponentsInChildren<BoxCollider>();
        // Reading puts the whole offset into the object's position and leaves the collider's
        // centre at zero. The tree differs from the first one, yet it writes the same text.
        Assert.Equal((new Vector3(5, 1, 5), Vector3.Zero, new Vector3(2, 2, 2)), (read[0].transform.position, read[0].center, read[0].size));
        Assert.Equal(text, Text(copy));
    }

    [Fact]
    public void TheMinimapKeepsItsHeightAndScalesEvenly()
    {
        var map = NewMap();
        var mini = Kind<MapMiniMaker>(map);
        Assert.NotNull(mini.sr);
        mini.scale = 2.5f;
        mini.offset = new Vector2(7, -3);
        // The offset's y becomes world z, the height stays at 100, and the single scale is applied
        // to all three axes.
        Assert.Equal((new Vector3(2.5f), new Vector3(7, 100, -3)), (mini.transform.localScale, mini.transform.position));
        Assert.Contains("\"mini\":{\"scale\":2.5,\"offset\":{\"x\":7,\"y\":-3}}", Text(map));
    }

    [Fact]
    public void PointsAndNumbersReadAsTheDocumentGivesThem()
    {
        // Without a z the map is a ground point: its y is used as world z and the height is set to
        // 10. With a z, as in the next line, the three values are taken as they stand.
        Assert.Equal(new Vector3(1, 10, 2), MakerUtil.ToV3(new Dictionary<string, object?> { ["x"] = 1.0, ["y"] = 2 }));
        Assert.Equal(new Vector3(1, 2, 3), MakerUtil.ToV3(MakerJson.Read("""{"x":1,"y":2,"z":3e0}""")));
        Assert.Equal(new Vector2(0.5f, -0f), MakerUtil.ToV2(MakerJson.Read("""{"x":5E-1,"y":-0}""")));
        Assert.Equal(3f, MakerUtil.ToFloat(3L));
        var dict = new Dictionary<string, object?> { ["n"] = 4, ["s"] = "t", ["b"] = true };
        // Absent keys give 0 and the empty text instead of an exception.
        Assert.Equal((4, "t", true, 0f, ""), (MakerUtil.GetInt(dict, "n"), MakerUtil.GetString(dict, "s"), MakerUtil.GetBool(dict, "b"), MakerUtil.GetFloat(dict, "x"), MakerUtil.GetString(dict, "x")));
        Assert.Empty(MakerUtil.GetList(dict, "x"));
        // A fraction is refused, not rounded or cut to 4.
        Assert.Throws<FormatException>(() => MakerUtil.GetInt(new() { ["n"] = 4.5 }, "n"));
    }

    /// <summary>
    /// The value 16777217 is 2^24 + 1, which a 32-bit float cannot hold, so the literal is already
    /// 16777216 before it is written.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(16777217f, "16777216")]
    [InlineData(-2.5e-8f, "-2.5E-08")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    public void NumbersAreWrittenAsShortestRoundTripFloats(float value, string text)
    {
        Assert.Equal(text, MakerJson.Write(value));
        Assert.Equal(value, MakerUtil.ToFloat(MakerJson.Read(text)));
    }

    /// <summary>
    /// Escapes work on UTF-16 units, so the emoji becomes two of them. The quote and the less-than
    /// sign are ASCII but are escaped too, in the same four-digit form.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("caf\u00e9 \u6708", "\"caf\\u00E9 \\u6708\"")]
    [InlineData("\ud83d\ude00\"<", "\"\\uD83D\\uDE00\\u0022\\u003C\"")]
    public void TextsOutsideAsciiAreEscapedAndReadBack(string value, string text)
    {
        // The text serves as key and value, so both places must escape alike.
        var written = MakerJson.Write(new Dictionary<string, object?> { [value] = value });
        Assert.Equal("{" + text + ":" + text + "}", written);
        Assert.Equal(value, ((Dictionary<string, object?>)MakerJson.Read(written)!)[value]);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonFiniteNumbersAreNeverWritten(float value) =>
        Assert.Throws<FormatException>(() => MakerJson.Write(new List<object?> { 1f, value }));

    /// <summary>
    /// Each row pairs a document with a fragment of the expected message. The second row has a
    /// valid wall area before the odd one, so a reader that applied areas as it went would leave a
    /// trace. The number 1e300 fits a double but overflows a float. The last row already fails in
    /// MakerJson.Read.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { """{"wall":[[1,2,3,4]]}""", "it has no \"mini\"" },
        { """{"wall":[[1,2,3,4],[1,2,3]],"mini":{"scale":1,"offset":{"x":0,"y":0}}}""", "odd count of numbers (3)" },
        { """{"safe":[[1,"2"]],"mini":{"scale":1,"offset":{"x":0,"y":0}}}""", "the value is a text" },
        { """{"pk":{"a":1},"mini":{"scale":1,"offset":{"x":0,"y":0}}}""", "where a list is expected" },
        { """{"ground":[{"size":{"x":1,"y":1}}],"mini":{"scale":1,"offset":{"x":0,"y":0}}}""", "it has no \"pos\"" },
        { """{"ground":[{"pos":{"x":1},"size":{"x":1,"y":1}}],"mini":{"scale":1,"offset":{"x":0,"y":0}}}""", "it has no \"y\"" },
        { """{"block":[[1,1e300]],"mini":{"scale":1,"offset":{"x":0,"y":0}}}""", "not a finite 32-bit float" },
        { """{"mini":{"scale":1,"offset":[0,0]}}""", "where a map is expected" },
        { """[1,2]""", "where a map is expected" },
        { """{"mini":""", "Failed to read 'map document'" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void AFaultyDocumentIsRefusedWholeBeforeTheTreeChanges(string json, string reason)
    {
        var map = NewMap();
        // The tree starts with one area, so a failed read that cleared it would be noticed as well
        // as one that added to it.
        Kind<MapWallMaker>(map).AddSub();
        var before = Text(map);
        var e = Assert.Throws<FormatException>(() => map.FromJson(MakerJson.Read(json)!));
        Assert.Contains(reason, e.Message);
        Assert.StartsWith("Failed to read '", e.Message);
        Assert.Equal(before, Text(map));
        Assert.Equal(1, Kind<MapWallMaker>(map).transform.childCount);
    }

    [Fact]
    public void ReadingAddsToTheTreeAndCreatesMissingMakersFirst()
    {
        // Key order and spacing must match what MakerJson writes, because the text is later
        // compared as a whole.
        const string text = """{"ground":[],"wall":[[0,0,1,0,1,1]],"block":[],"safe":[[2,2,3,3]],"pk":[],"mini":{"scale":3,"offset":{"x":1,"y":2}}}""";
        var map = new GameObject("root").AddComponent<MapMaker>();
        // Init is not called here; FromJson has to create the six makers itself.
        map.FromJson(MakerJson.Read(text)!);
        Assert.Equal(6, map.transform.childCount);
        Assert.Equal(text, Text(map));
        map.FromJson(MakerJson.Read(text)!);
        // The second read appends its wall area to the first, giving two.
        Assert.Equal(2, Kind<MapWallMaker>(map).transform.childCount);
        map.Clear();
        // Clear empties the lists and also puts the minimap back to scale 1 and offset zero.
        Assert.Equal("""{"ground":[],"wall":[],"block":[],"safe":[],"pk":[],"mini":{"scale":1,"offset":{"x":0,"y":0}}}""", Text(map));
    }

    /// <summary>
    /// Two points draw no line. From three on there are as many lines as points, because the last
    /// one closes the outline.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void AreasDrawTheirPointsAndAnOutlineFromThreePoints(int points, int lines)
    {
        var map = NewMap();
        var area = Kind<MapBlockMaker>(map).AddSub();
        for (var i = 0; i < points; i++)
            area.AddSub().transform.position = new Vector3(i, 0, i * i);
        var gizmos = MakerGizmos.DrawTree(area.gameObject);
        // The area's small spheres in its colour, and each point's own marker.
        Assert.Equal(points, gizmos.Spheres.Count(s => s.Radius == 0.1f && s.Color == Kiln.Engine.Mathematics.Color.red));
        Assert.Equal(points, gizmos.Spheres.Count(s => s.Radius == 0.2f));
        Assert.Equal(lines, gizmos.Lines.Count);
        // With three points the closing line runs from (2, 0, 4) back to the first point at zero.
        if (lines > 0)
            Assert.Equal((new Vector3(points - 1, 0, (points - 1) * (points - 1)), Vector3.Zero), (gizmos.Lines[^1].From, gizmos.Lines[^1].To));
    }
}
