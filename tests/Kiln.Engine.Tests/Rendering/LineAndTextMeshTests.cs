/*
 * Checks two components that generate their own geometry: the line renderer, which turns points
 * into a strip of vertex pairs, and the text mesh, which turns a string into glyph quads. Lines
 * are baked straight into a mesh for exact positions and also drawn through the host to see them
 * as recorded items. Text is compared with what TextGenerator lays out for the same settings,
 * scaled to world units. The version test covers the counter by which a text mesh shows that its
 * glyphs may have moved.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.Rendering;

public sealed class LineAndTextMeshTests : EngineTest
{
    private static readonly Font Font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 20);

    /// <summary>
    /// Builds a line that runs right and then up, with width and colour changing from start to end.
    /// The object is moved by 10 and scaled by 2, so a mix-up of world and local space shows in the
    /// baked positions.
    /// </summary>
    private static LineRenderer Line(bool worldSpace, bool loop = false)
    {
        var go = new GameObject("line");
        go.transform.position = new Vector3(10f, 0f, 0f);
        go.transform.localScale = new Vector3(2f, 2f, 2f);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = worldSpace;
        line.loop = loop;
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0)]);
        line.startWidth = 0.2f;
        line.endWidth = 0.6f;
        line.startColor = Color.red;
        line.endColor = Color.blue;
        return line;
    }

    public static TheoryData<bool, bool, int, int, Vector3, Vector3> Strips => new()
    {
        // World space: each pair's first vertex is on the left of the way the line runs, half the width out: 0.1 above
        // the start of a line that runs right, 0.3 left of the end of a line that runs up.
        { true, false, 6, 12, new Vector3(0f, 0.1f, 0f), new Vector3(0.7f, 1f, 0f) },
        // Local space: the same points placed by the object (moved by 10, scaled by 2); widths stay in world units.
        { false, false, 6, 12, new Vector3(10f, 0.1f, 0f), new Vector3(11.7f, 2f, 0f) },
        // A loop closes back to the first point with one more pair, turned along the chord from the last point to the second.
        { true, true, 8, 18, new Vector3(0.1f, 0f, 0f), new Vector3(0.3f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void ALineBakesTwoVerticesPerPointAcrossItsDirectionInWorldOrLocalSpace(bool world, bool loop, int vertexCount, int indexCount, Vector3 first, Vector3 lastLeft)
    {
        var line = Line(world, loop);
        var mesh = new Mesh();

        line.BakeMesh(mesh);

        Assert.Equal(vertexCount, mesh.vertexCount);
        // A segment between two pairs takes six indices: three points have two segments and 12
        // indices, while the closing segment of a loop makes it 18.
        Assert.Equal(indexCount, mesh.triangles.Length);
        AssertClose(first, mesh.vertices[0]);
        // Vertices come in pairs, left one first, so the second from the end is the left vertex of
        // the last pair. In the local case the end point is 10 + 1 x 2 = 12, and half the end
        // width of 0.6 to its left is 11.7.
        AssertClose(lastLeft, mesh.vertices[^2]);
        Assert.Equal((Vector4)Color.red, mesh.colors[0]);
        Assert.Equal((Vector4)Color.blue, mesh.colors[^1]);
    }

    [Fact]
    public void ALineDrawsAsOneItemAndItsPositionsCanChangeInPlace()
    {
        var camera = SceneFixture.Camera(orthographic: true);
        camera.transform.position = new Vector3(0, 0, -10);
        var line = Line(worldSpace: true);
        // Growing the count keeps the three points already set and adds the new one at zero, as
        // the next check shows.
        line.positionCount = 4;
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        line.SetPosition(3, new Vector3(-1, 1, 0));
        var copy = new Vector3[2];
        // The return value is the line's own count of 4, although the array has room for only the
        // first two points.
        Assert.Equal(4, line.GetPositions(copy));
        Assert.Equal(new Vector3(1, 0, 0), copy[1]);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(4, Vector3.One));
        Assert.StartsWith("Failed to reach position 4 of line 'line': it has 4.", error.Message);

        // A sprite drawn first sets its texture on the sprite material; the line must not pick that up.
        var sprite = new SceneFixture().Sprite("atlas", new Vector3(0f, 0f, 1f), sortingOrder: -1);

        Host.Step(Frame);

        var draws = Host.Platform.RecordingDevice.DrawItems;
        Assert.Equal(2, draws.Count);
        var draw = draws[1];
        // Four points make three segments of six indices. The line is the second item because the
        // sprite has the lower sorting order.
        Assert.Equal(18, draw.IndexCount);
        Assert.NotSame(sprite.sprite!.texture, draw.MainTexture);
        var vertices = Host.Platform.RecordingDevice.GetVertices(draw.VertexBuffer);
        // The first index of the item tells where the line's vertices begin in the buffer, so the
        // check does not assume that they start at zero.
        var first = Host.Platform.RecordingDevice.GetIndices(draw.IndexBuffer)[draw.IndexStart];
        // Point 3 owns the vertices 2 x 3 = 6 and 7 of the line. They lie on opposite sides of it
        // at equal distance, so their midpoint is the point itself, whatever the width or
        // direction there.
        AssertClose(new Vector3(-1f, 1f, 0f), (vertices[first + 6].Position + vertices[first + 7].Position) / 2f);
        // A single point has no segment to draw, so only the sprite remains in the next frame.
        line.positionCount = 1;
        // Cleared by hand so that the count below can hold only draws from the second step.
        Host.Platform.RecordingDevice.ClearRecording();
        Host.Step(Frame);
        Assert.Single(Host.Platform.RecordingDevice.DrawItems);
    }

    [Fact]
    public void ATextMeshReportsTheBoundsOfTheGlyphsTheTextGeneratorLaysOut()
    {
        var go = new GameObject("label");
        go.transform.position = new Vector3(5f, 1f, 0f);
        var text = go.AddComponent<TextMesh>();
        // With no font or text set yet, the bounds are empty and reading them does not fail.
        Assert.Equal(Vector3.Zero, text.textBounds.size);
        text.font = Font;
        text.fontSize = 20;
        text.characterSize = 0.5f;
        text.text = "Hello";

        var generator = new TextGenerator();
        generator.Populate("Hello", new TextGenerationSettings
        {
            Font = Font,
            FontSize = 20,
            TextAnchor = TextAnchor.UpperLeft,
            HorizontalOverflow = HorizontalWrapMode.Overflow,
            VerticalOverflow = VerticalWrapMode.Overflow,
        });
        var glyphs = generator.rectExtents;
        var bounds = text.textBounds;
        // Half a tenth of a unit per pixel.
        Assert.Equal(glyphs.width * 0.05f, bounds.size.X, 4);
        Assert.Equal(glyphs.height * 0.05f, bounds.size.Y, 4);
        Assert.True(bounds.size.X > bounds.size.Y && bounds.size.Y > 0f);
        // The corners are in world space, so the object's position of (5, 1) is added to the
        // scaled glyph rectangle. Y points up there, which makes yMax the top edge and yMin the
        // bottom one.
        AssertClose(new Vector3(5f + (glyphs.xMin * 0.05f), 1f + (glyphs.yMax * 0.05f), 0f), text.topLeft);
        AssertClose(new Vector3(5f + (glyphs.xMax * 0.05f), 1f + (glyphs.yMin * 0.05f), 0f), text.bottomRight);

        text.anchor = TextAnchor.MiddleCenter;
        // The bounds leave out the object's position: centred text has its middle near x = 0
        // although the object stands at x = 5. Comparing to one decimal leaves room for uneven
        // space around the glyphs.
        Assert.Equal(0f, text.textBounds.center.X, 1);
        text.text = "Hello, world";
        Assert.True(text.textBounds.size.X > bounds.size.X);
    }

    [Fact]
    public void ATextMeshCountsEveryChangeThatMayMoveItsGlyphs()
    {
        var text = new GameObject("label").AddComponent<TextMesh>();
        var changes = new Action[]
        {
            () => text.font = Font,
            () => text.text = "Hello",
            () => text.fontSize = 30,
            () => text.characterSize = 0.5f,
            () => text.anchor = TextAnchor.LowerRight,
            () => text.lineSpacing = 2f,
            () => text.richText = false,
        };
        // The version is read again before each change, so a setter that fails to count cannot
        // hide behind an earlier one that did.
        foreach (var change in changes)
        {
            var before = text.version;
            change();
            Assert.NotEqual(before, text.version);
        }
        // Colour and placement leave the layout of the glyphs as it is, so neither may count as a
        // change.
        var last = text.version;
        text.color = Color.red;
        text.transform.localPosition = new Vector3(3, 0, 0);
        Assert.Equal(last, text.version);
    }

    [Fact]
    public void ATextMeshDrawsOneQuadPerGlyphFromTheFontAtlasInItsColour()
    {
        var camera = SceneFixture.Camera(orthographic: true);
        camera.transform.position = new Vector3(0, 0, -10);
        var text = new GameObject("label").AddComponent<TextMesh>();
        text.font = Font;
        text.text = "A B";
        text.color = Color.green;

        Host.Step(Frame);

        var draw = Assert.Single(Host.Platform.RecordingDevice.DrawItems);
        // No size was set on the text mesh, so it has to draw from the atlas for the font's own
        // size.
        Assert.Same(Font.GetTexture(Font.fontSize), draw.MainTexture);
        var vertices = Host.Platform.RecordingDevice.GetVertices(draw.VertexBuffer);
        Assert.Equal((Vector4)Color.green, vertices[0].Color);
        // "A", the space and "B" each have a quad (the space's is empty).
        Assert.Equal(18, draw.IndexCount);
    }

    /// <summary>
    /// Compares by distance with a tolerance of a thousandth of a unit, since baked positions pass
    /// through normalising and matrix arithmetic that need not be exact.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
