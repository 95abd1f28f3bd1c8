/*
 * Checks the mesh effects that recolour a graphic, by two or by four colour stops, and the outline
 * effect that writes a width into uv1. The usual path is to read a graphic's plain stream, add an
 * effect component, read the stream again and compare the two. Four-stop gradients double the
 * entries of each quad, while two-stop gradients keep the count. Effects add up on one object, so
 * a test that tries a second gradient on the same graphic disables the first one before it reads
 * the mesh again.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln.Tests.UI.Effects;

public sealed class GradientTests : MeshEffectTest
{
    /// <summary>
    /// Four distinct colours, so a stop in the wrong place cannot pass as the right one.
    /// </summary>
    private static readonly Color32 L = new(255, 0, 0, 255);
    private static readonly Color32 C1 = new(0, 255, 0, 255);
    private static readonly Color32 C2 = new(0, 0, 255, 255);
    private static readonly Color32 R = new(9, 9, 9, 255);

    /// <summary>
    /// Each quad is cut at its horizontal middle into a left and a right half of six entries. Both
    /// halves have vertices at the cut, but the left half ends in the second stop and the right
    /// half begins with the third, so the colour changes abruptly there instead of blending between
    /// those two.
    /// </summary>
    [Fact]
    public void GradientCSplitsAQuadIntoTwelveVerticesWithTheStopsInTableOrder()
    {
        var box = Box(new Vector2(100, 50));
        var effect = box.gameObject.AddComponent<GradientC>();
        (effect.leftColor, effect.center1Color, effect.center2Color, effect.rightColor) = (L, C1, C2, R);
        var stream = Stream(box);

        (float x, float y, Color32 c)[] expected =
        [
            (-50, 25, L), (0, 25, C1), (0, -25, C1), (0, -25, C1), (-50, -25, L), (-50, 25, L),
            (0, 25, C2), (50, 25, R), (50, -25, R), (50, -25, R), (0, -25, C2), (0, 25, C2),
        ];
        Assert.Equal(expected, stream.Select(v => (v.position.X, v.position.Y, v.color)));
        // Middles carry the averaged uv and no other attribute; corners keep theirs.
        Assert.Equal(new Vector2(0.5f, 1f), stream[1].uv0);
        // The plain corner has the normal (0, 0, -1), so a zero normal here shows that the middle
        // is built afresh and not copied from a corner.
        Assert.Equal((Vector3.Zero, Vector4.Zero), (stream[1].normal, stream[1].tangent));
        Assert.Equal(new Vector3(0, 0, -1), stream[0].normal);

        var text = Label("Hello", TextAnchor.UpperLeft);
        text.gameObject.AddComponent<GradientC>();
        // Five glyphs of one quad each give 5 × 12 entries.
        Assert.Equal(60, Stream(text).Count);
    }

    [Fact]
    public void GradientMTakesTheFirstEntryAsUpperLeftWhenItIsNotBelowTheSecond()
    {
        // A glyph quad runs top-left, top-right, bottom-right, bottom-left: its first entry is not below its second.
        var text = Label("H", TextAnchor.UpperLeft);
        // Read before the gradient is added, since the corners are needed as they were.
        var plain = Stream(text);
        var effect = text.gameObject.AddComponent<GradientM>();
        (effect.topColor, effect.middle1Color, effect.middle2Color, effect.bottomColor) = (L, C1, C2, R);
        var stream = Stream(text);

        Assert.Equal(12, stream.Count);
        // A quad's six entries are two triangles, 0-1-2 and 3-4-5, where 3 repeats 2 and 5 repeats
        // 0. The four distinct corners are therefore at 0, 1, 2 and 4.
        var (ul, ur, lr, ll) = (plain[0], plain[1], plain[2], plain[4]);
        Assert.Equal(ul.position, stream[0].position);
        Assert.Equal(ur.position, stream[1].position);
        // The cut runs across the quad, so this middle lies on the right edge and the one in entry
        // 4 on the left edge.
        Assert.Equal((ur.position + lr.position) / 2, stream[2].position);
        Assert.Equal((ul.position + ll.position) / 2, stream[4].position);
        Assert.Equal(lr.position, stream[8].position);
        Assert.Equal(ll.position, stream[10].position);
        Assert.Equal([L, L, C1, C1, C1, L, C2, C2, R, R, R, C2], stream.Select(v => v.color));
        // Middles take the upper corner's other attributes.
        Assert.Equal(ul.normal, stream[4].normal);
    }

    // Each of the twelve entries per quad: the two corners it is the middle of (the same twice for a corner, by
    // index UL 0, UR 1, LR 2, LL 3) and its stop (0 to 3 from the first to the last).
    private static readonly (int A, int B, int Stop)[] CTable =
        [(0, 0, 0), (0, 1, 1), (3, 2, 1), (3, 2, 1), (3, 3, 0), (0, 0, 0), (0, 1, 2), (1, 1, 3), (2, 2, 3), (2, 2, 3), (3, 2, 2), (0, 1, 2)];

    /// <summary>
    /// The stops run from top to bottom here. (1, 2, 1) is the middle of the right edge with the
    /// second stop, as the upper half uses it; (1, 2, 2) is the same point with the third stop, for
    /// the lower half. In each middle the first index is the upper corner, which AssertSplit relies
    /// on when it copies attributes.
    /// </summary>
    private static readonly (int A, int B, int Stop)[] MTable =
        [(0, 0, 0), (1, 1, 0), (1, 2, 1), (1, 2, 1), (0, 3, 1), (0, 0, 0), (0, 3, 2), (1, 2, 2), (2, 2, 3), (2, 2, 3), (3, 3, 3), (0, 3, 2)];

    public static TheoryData<string, bool> ManyQuadMeshes => new()
    {
        // Plain quads, lower-left first (rewritten in place).
        { "sliced", false },
        // Plain quads, upper-left first.
        { "text", false },
        // Six vertices per quad after the outline replaced the mesh (gathered first).
        { "sliced", true },
    };

    /// <summary>
    /// The three meshes differ in which corner comes first and in whether vertices are shared, and
    /// each must give the same split by the tables.
    /// </summary>
    [Theory]
    [MemberData(nameof(ManyQuadMeshes))]
    public void FourStopGradientsSplitEveryQuadOfAManyQuadMeshByTheirTables(string kind, bool outlined)
    {
        Graphic graphic = kind == "text" ? Label("Kiln glows", TextAnchor.MiddleCenter) : SlicedBox();
        if (outlined)
        {
            // Added before the plain stream is read, so the uv1 values it writes are part of what
            // the corners are expected to keep.
            graphic.gameObject.AddComponent<UIOutLine>().effectDistance = new Vector2(2, 3);
        }
        var plain = Stream(graphic);
        // Guards against a mesh too small to prove the loop over quads: the sliced image has nine
        // quads and the text nine letters.
        Assert.True(plain.Count >= 6 * 9);

        var c = graphic.gameObject.AddComponent<GradientC>();
        (c.leftColor, c.center1Color, c.center2Color, c.rightColor) = (L, C1, C2, R);
        AssertSplit(plain, Stream(graphic), CTable, middlesKeepUpperCorner: false);
        // Without this the second gradient would receive quads already split by the first, and the
        // count would be four times the plain one instead of twice.
        c.enabled = false;
        var m = graphic.gameObject.AddComponent<GradientM>();
        (m.topColor, m.middle1Color, m.middle2Color, m.bottomColor) = (L, C1, C2, R);
        AssertSplit(plain, Stream(graphic), MTable, middlesKeepUpperCorner: true);
    }

    /// <summary>
    /// Rebuilds each expected entry from the plain quad and one table row, then compares whole
    /// vertices, so an attribute changed by mistake fails too. Entry k of quad q is at 12q + k,
    /// which requires the effect to keep the quads in order.
    /// </summary>
    private static void AssertSplit(List<UIVertex> plain, List<UIVertex> split, (int A, int B, int Stop)[] table, bool middlesKeepUpperCorner)
    {
        Color32[] stops = [L, C1, C2, R];
        Assert.Equal(plain.Count * 2, split.Count);
        for (var q = 0; q < plain.Count / 6; q++)
        {
            var (p0, p1, p2, p4) = (plain[6 * q], plain[(6 * q) + 1], plain[(6 * q) + 2], plain[(6 * q) + 4]);
            // Brings both layouts to the order UL, UR, LR, LL. If the first entry is below the
            // second, the quad runs LL, UL, UR, LR and is rotated by one; otherwise it already
            // starts at the upper left.
            UIVertex[] corners = p0.position.Y < p1.position.Y ? [p1, p2, p4, p0] : [p0, p1, p2, p4];
            for (var k = 0; k < 12; k++)
            {
                var (a, b, stop) = table[k];
                // Corners keep their attributes in both gradients. Middles start from the upper
                // corner or from an empty vertex, and then position, uv0 and colour are set in
                // either case.
                var expected = a == b ? corners[a] : middlesKeepUpperCorner ? corners[a] : default;
                // For a corner both indices are the same, so the average is the corner itself and
                // needs no case of its own.
                expected.position = (corners[a].position + corners[b].position) * 0.5f;
                expected.uv0 = (corners[a].uv0 + corners[b].uv0) * 0.5f;
                expected.color = stops[stop];
                Assert.Equal(expected, split[(12 * q) + k]);
            }
        }
    }

    private Image SlicedBox()
    {
        var sprite = Kiln.Engine.Assets.Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        var box = Box(new Vector2(100, 50), sprite);
        box.type = ImageType.Sliced;
        return box;
    }

    [Fact]
    public void TwoStopGradientsColourVerticesInPlaceByHeightOrXTruncatingChannels()
    {
        // A sliced 100 × 50 image with 10-unit borders has vertex rows at y -25, -15, 15, 25 and columns at x -50, -40, 40, 50.
        var sprite = Kiln.Engine.Assets.Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        var box = Box(new Vector2(100, 50), sprite);
        box.type = ImageType.Sliced;
        var plainCount = Stream(box).Count;
        var vertical = box.gameObject.AddComponent<Gradient>();
        (vertical.bottomColor, vertical.topColor) = (C(0, 0, 0), C(255, 100, 7));
        var stream = Stream(box);
        Assert.Equal(plainCount, stream.Count);
        // Row -15 is 10 of 50 units up, a factor of 0.2: 255 gives 51, 100 gives 20, and 7 gives
        // 1.4, which is cut to 1.
        Assert.All(stream.Where(v => v.position.Y == -15), v => Assert.Equal(C(51, 20, 1), v.color));
        Assert.All(stream.Where(v => v.position.Y == 25), v => Assert.Equal(C(255, 100, 7), v.color));
        Assert.All(stream.Where(v => v.position.Y == -25), v => Assert.Equal(C(0, 0, 0), v.color));

        // Leaves the horizontal gradient as the only one acting on the mesh.
        vertical.enabled = false;
        var horizontal = box.gameObject.AddComponent<GradientH>();
        (horizontal.leftColor, horizontal.rightColor) = (C(200, 0, 0), C(0, 0, 100));
        stream = Stream(box);
        // Column 40 is 90 of 100 units across, so red falls from 200 to 20 and blue rises from 0
        // to 90.
        Assert.All(stream.Where(v => v.position.X == 40), v => Assert.Equal(C(20, 0, 90), v.color));
        Assert.All(stream.Where(v => v.position.X == -50), v => Assert.Equal(C(200, 0, 0), v.color));
    }

    /// <summary>
    /// A position within a range of zero width would be 0 / 0. The flat box has no extent on either
    /// axis, the wide one only lacks height, so each axis must be guarded on its own.
    /// </summary>
    [Fact]
    public void AZeroExtentGivesFactorZeroAndNoOffsetNeverNaN()
    {
        var flat = Box(Vector2.Zero);
        var gradient = flat.gameObject.AddComponent<Gradient>();
        gradient.bottomColor = C(1, 2, 3);
        var outline = flat.gameObject.AddComponent<UIOutLine>();
        var stream = Stream(flat);
        Assert.NotEmpty(stream);
        // Factor zero selects the bottom colour, and the outline's offset is zero on both axes.
        Assert.All(stream, v => Assert.Equal((C(1, 2, 3), Vector2.Zero), (v.color, v.uv1)));

        var wide = Box(new Vector2(100, 0));
        wide.gameObject.AddComponent<GradientH>();
        wide.gameObject.AddComponent<UIOutLine>().effectDistance = new Vector2(3, 3);
        stream = Stream(wide);
        Assert.All(stream, v => Assert.False(float.IsNaN(v.uv1.X) || float.IsNaN(v.uv1.Y)));
        // Three of 100 units across a uv width of 1 give 0.03, while the axis without height gives
        // 0 despite its distance of 3.
        Assert.All(stream, v => Assert.Equal(new Vector2(0.03f, 0f), v.uv1));
    }

    [Fact]
    public void TheOutlineStoresItsWidthInTextureUnitsOfEachQuad()
    {
        // The sprite is the lower-left 32 × 16 texels of a 64 × 64 texture: uv 0.5 wide and 0.25 high on 100 × 50 units.
        var sprite = Kiln.Engine.Assets.Sprite.Create(new Texture2D(64, 64), new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f));
        var box = Box(new Vector2(100, 50), sprite);
        box.gameObject.AddComponent<UIOutLine>().effectDistance = new Vector2(2, 4);
        var stream = Stream(box);
        Assert.Equal(6, stream.Count);
        // 2 units of 100 over a uv width of 0.5 give 0.01; vertically, 4 of 50 over 0.25 give
        // 0.02.
        Assert.All(stream, v => Assert.Equal(0.01f, v.uv1.X, 6));
        Assert.All(stream, v => Assert.Equal(0.02f, v.uv1.Y, 6));

        // Per quad: the corner of a sliced image keeps its texels, its middle stretches them over 80 units.
        var sliced = Box(new Vector2(100, 100), Kiln.Engine.Assets.Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10)));
        sliced.type = ImageType.Sliced;
        sliced.gameObject.AddComponent<UIOutLine>();
        stream = Stream(sliced);
        // Only the lower-left quad has a vertex at this position, so the first match is enough.
        var corner = stream.First(v => v.position.X == -50 && v.position.Y == -50);
        // The fifth of the nine quads is the middle one.
        var middle = stream.Skip(4 * 6).Take(6).ToList();
        Assert.Equal(1f / 30f, corner.uv1.X, 5);
        // The middle covers 10 of 30 texels, a third of the uv range, over 80 units: 1/3 / 80 =
        // 1/240 for a distance of one unit. The corner spreads the same third over 10 units, hence
        // 1/30.
        Assert.All(middle, v => Assert.Equal(1f / 240f, v.uv1.X, 5));
    }
}
