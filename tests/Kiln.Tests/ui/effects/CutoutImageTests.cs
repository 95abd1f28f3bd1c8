/*
 * Checks the mesh that a cut-out image builds: four bands of six stream entries each between an
 * outer rectangle and a hole. Each test makes an image through one helper, reads its triangle
 * stream from the base class and compares entries by index, so the tests depend on the fixed order
 * of bands and corners.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln.Tests.UI.Effects;

public sealed class CutoutImageTests : MeshEffectTest
{
    private CutoutImage Cutout(Vector2 size)
    {
        var rect = ControlFactory.CreateRect("Cutout", Canvas.transform, size);
        var image = rect.gameObject.AddComponent<CutoutImage>();
        image.color = new Color32(10, 20, 30, 255);
        return image;
    }

    /// <summary>
    /// Bands come in the order left, top, right, bottom, and each ends on the corner it began with.
    /// The other tests rely on this: entry 0 is the outer lower-left corner, 4 the inner
    /// lower-left, 8 the outer upper-right and 10 the inner upper-right.
    /// </summary>
    [Fact]
    public void TheImageIsDrawnAsFourBandsAroundTheDefaultHole()
    {
        var image = Cutout(new Vector2(400, 300));
        Assert.Equal(new Rect(-50, -50, 100, 100), image.inRect);
        var stream = Stream(image);

        // Outer corners at ±200 × ±150, inner at ±50; uv of the hole by its place in the image.
        var (obl, otl, otr, obr) = ((-200f, -150f), (-200f, 150f), (200f, 150f), (200f, -150f));
        var (ibl, itl, itr, ibr) = ((-50f, -50f), (-50f, 50f), (50f, 50f), (50f, -50f));
        (float, float)[] expected =
        [
            obl, otl, itl, itl, ibl, obl,
            itl, otl, otr, otr, itr, itl,
            ibr, itr, otr, otr, obr, ibr,
            obl, ibl, ibr, ibr, obr, obl,
        ];
        Assert.Equal(expected, stream.Select(v => (v.position.X, v.position.Y)));
        var inner = stream[2];
        // The inner upper-left corner at (-50, 50) lies 150 of 400 units from the left and 200 of
        // 300 from the bottom.
        Assert.Equal(new Vector2(150f / 400f, 200f / 300f), inner.uv0);
        Assert.Equal(new Vector2(0, 1), stream[1].uv0);
        Assert.All(stream, v => Assert.Equal(new Color32(10, 20, 30, 255), v.color));
    }

    [Fact]
    public void AHoleBeyondTheImageKeepsItsPlaceWithClampedTextureCoordinates()
    {
        var image = Cutout(new Vector2(100, 100));
        // The arguments are centre and size: 40 ± 20 gives x from 20 to 60, and 0 ± 150 gives y
        // from -150 to 150.
        image.SetInRect(new Vector2(40, 0), new Vector2(40, 300));
        Assert.Equal(new Rect(20, -150, 40, 300), image.inRect);
        var stream = Stream(image);
        var itr = stream[10];
        Assert.Equal((60f, 150f), (itr.position.X, itr.position.Y));
        // Position (60, 150) would give uv (1.1, 2) on the 100 × 100 image, so both are limited to
        // 1 while the position stays outside.
        Assert.Equal(new Vector2(1, 1), itr.uv0);
        var ibl = stream[4];
        // x = 20 is 70 units from the left edge, hence 0.7; y = -150 would give -1 and is limited
        // to 0.
        Assert.Equal(new Vector2(0.7f, 0), ibl.uv0);
    }

    [Fact]
    public void TheOuterRectangleIsTheBoundsOfAllEntriesAndAMeshWithoutAQuadStaysAsBuilt()
    {
        var sprite = Kiln.Engine.Assets.Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        var image = Cutout(new Vector2(200, 200));
        image.sprite = sprite;
        image.type = ImageType.Sliced;
        var stream = Stream(image);
        // The nine quads of the sliced image are replaced by the four bands, 4 × 6 entries, whose
        // outer corners span all nine.
        Assert.Equal(24, stream.Count);
        Assert.Equal((-100f, -100f, Vector2.Zero), (stream[0].position.X, stream[0].position.Y, stream[0].uv0));
        Assert.Equal((100f, 100f, Vector2.One), (stream[8].position.X, stream[8].position.Y, stream[8].uv0));

        image.type = ImageType.Filled;
        // A fill of zero leaves no quad to take bounds from, so the result must be empty and not a
        // set of bands.
        image.fillAmount = 0;
        Assert.Empty(Stream(image));
    }
}
