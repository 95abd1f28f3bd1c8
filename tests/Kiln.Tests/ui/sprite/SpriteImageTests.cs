/*
 * Checks the mesh that SpriteImage builds from a sprite, a pixel size and an image type. The tests
 * read vertices and texture coordinates straight from the MeshFilter without running a frame,
 * since assigning sprite, pixelSize or fillAmount rebuilds the mesh on the spot. Changing the type
 * alone does not, so it has to be set before one of those. Vertex positions are in units of 100
 * pixels around the sprite's pivot, while texture coordinates begin at 0.5 because the sprite
 * fills only the right half of its texture.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Tests.Support;
using Kiln.Tween;

namespace Kiln.Tests.UI.Sprite;

public class SpriteImageTests : FrameworkTest
{
    // A 40 × 20 pixel sprite in the right half of an 80 × 20 texture, pivot at its centre, borders 10, 5, 10, 5.
    private static Engine.Assets.Sprite Sheet(Vector4 border = default) =>
        Engine.Assets.Sprite.Create(new Texture2D(80, 20), new Rect(40, 0, 40, 20), new Vector2(0.5f, 0.5f), 100, border);

    /// <summary>
    /// The type is set first and the sprite last, so the final rebuild sees all three values.
    /// </summary>
    private static SpriteImage Image(Engine.Assets.Sprite? sprite, Vector2 pixelSize, ImageType type = ImageType.Simple)
    {
        var image = SpriteImage.Get(new GameObject("sprite"))!;
        image.type = type;
        image.pixelSize = pixelSize;
        image.sprite = sprite;
        return image;
    }

    /// <summary>
    /// Fails on a null mesh, so it is only of use while the image has something to draw.
    /// </summary>
    private static Vector3[] Vertices(SpriteImage image) => image.GetComponent<MeshFilter>()!.sharedMesh!.vertices;

    private static Vector2[] Uvs(SpriteImage image) => image.GetComponent<MeshFilter>()!.sharedMesh!.uv;

    [Fact]
    public void ASimpleMeshTakesThePixelSizeWhateverTheSpritesSize()
    {
        var image = Image(Sheet(), new Vector2(200, 100));
        // 200 × 100 pixels at 100 per unit are 2 × 1 units, and the centred pivot puts them at -1
        // to 1 and -0.5 to 0.5. Each quad lists upper left, upper right, lower left, lower right;
        // the other tests index vertices by this order.
        Assert.Equal([new(-1, 0.5f, 0), new(1, 0.5f, 0), new(-1, -0.5f, 0), new(1, -0.5f, 0)], Vertices(image));
        Assert.Equal([new(0.5f, 1), new(1, 1), new(0.5f, 0), new(1, 0)], Uvs(image));
        // The two triangles share the diagonal from vertex 0 to vertex 3.
        Assert.Equal([0, 1, 3, 3, 2, 0], image.GetComponent<MeshFilter>()!.sharedMesh!.triangles);
        var renderer = image.GetComponent<MeshRenderer>()!;
        Assert.Equal(BuiltinShaders.SpritesDefault, renderer.sharedMaterial!.shader.name);
        Assert.Same(image.sprite!.texture, renderer.sharedMaterial.mainTexture);
    }

    [Fact]
    public void ASlicedMeshHasNinePiecesWhoseCornersKeepTheirPixels()
    {
        var image = Image(Sheet(new Vector4(10, 5, 10, 5)), new Vector2(200, 100), ImageType.Sliced);
        var v = Vertices(image);
        var uv = Uvs(image);
        // Nine pieces with four vertices and six indices each give 36 and 54. Pieces run row by
        // row from the upper left, so vertex 16 opens the centre piece and vertex 35 closes the
        // lower-right one.
        Assert.Equal(36, v.Length);
        Assert.Equal(54, image.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length);
        // Top-left piece: 10 × 5 pixels at the upper-left corner, with the matching 10 × 5 texels.
        Assert.Equal([new(-1, 0.5f, 0), new(-0.9f, 0.5f, 0), new(-1, 0.45f, 0), new(-0.9f, 0.45f, 0)], v[..4], Near3);
        // 10 of the 80 texels across are 0.125 and 5 of the 20 down are 0.25, so the piece covers
        // u 0.5 to 0.625 and v 1 to 0.75.
        Assert.Equal([new(0.5f, 1), new(0.625f, 1), new(0.5f, 0.75f), new(0.625f, 0.75f)], uv[..4], Near2);
        // Centre piece stretches between the cuts; bottom-right ends at the lower-right corner.
        Assert.Equal(new Vector3(-0.9f, 0.45f, 0), v[16], Near3);
        Assert.Equal(new Vector3(1, -0.5f, 0), v[35], Near3);
        Assert.Equal(new Vector2(1, 0), uv[35], Near2);
    }

    [Fact]
    public void SlicedBordersLargerThanThePixelSizeShrinkToFit()
    {
        // The borders ask for 10 + 10 pixels across and 5 + 5 down, twice what the size offers, so
        // each is halved.
        var image = Image(Sheet(new Vector4(10, 5, 10, 5)), new Vector2(10, 5), ImageType.Sliced);
        var v = Vertices(image);
        Assert.All(v, p => Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y)));
        // The left and right borders share the 10 pixels; the centre column has no width.
        Assert.Equal(0f, v[16].X, 5);
        Assert.Equal(0f, v[17].X, 5);
        Assert.Equal(-0.05f, v[0].X, 5);
        // Vertex 33 is the upper right of the last piece. The outer edges stay at half of 10
        // pixels, 0.05 units, to either side of the pivot.
        Assert.Equal(0.05f, v[33].X, 5);
    }

    /// <summary>
    /// A quarter of the 2 unit width is 0.5, and the same quarter of the u range 0.5 to 1 is 0.125,
    /// so the picture is cut off and not squeezed. Reverse keeps the opposite end: u then starts at
    /// 1 - 0.125 = 0.875. A fill of 0 still yields a quad, with no width.
    /// </summary>
    public static TheoryData<FillMethod, bool, float, Vector3, Vector3, Vector2, Vector2> Fills => new()
    {
        // method, reverse, fill, lower-left, upper-right, uv lower-left, uv upper-right
        { FillMethod.Horizontal, false, 0.25f, new(-1, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0), new(0.625f, 1) },
        { FillMethod.Horizontal, true, 0.25f, new(0.5f, -0.5f, 0), new(1, 0.5f, 0), new(0.875f, 0), new(1, 1) },
        { FillMethod.Vertical, false, 0.25f, new(-1, -0.5f, 0), new(1, -0.25f, 0), new(0.5f, 0), new(1, 0.25f) },
        { FillMethod.Vertical, true, 0.25f, new(-1, 0.25f, 0), new(1, 0.5f, 0), new(0.5f, 0.75f), new(1, 1) },
        { FillMethod.Horizontal, false, 0f, new(-1, -0.5f, 0), new(-1, 0.5f, 0), new(0.5f, 0), new(0.5f, 1) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void AFilledMeshKeepsTheFilledPartWithItsTexture(FillMethod method, bool reverse, float fill, Vector3 lowerLeft, Vector3 upperRight, Vector2 uvLowerLeft, Vector2 uvUpperRight)
    {
        var image = Image(Sheet(), new Vector2(200, 100), ImageType.Filled);
        image.fillMethod = method;
        image.reverse = reverse;
        // Assigned last, because this setter rebuilds the mesh and so picks up the method and
        // direction set above.
        image.fillAmount = fill;
        var v = Vertices(image);
        var uv = Uvs(image);
        // Index 2 is the lower-left and index 1 the upper-right corner, which together fix the
        // whole rectangle.
        Assert.Equal((lowerLeft, upperRight), (v[2], v[1]));
        Assert.Equal((uvLowerLeft, uvUpperRight), (uv[2], uv[1]));
    }

    [Fact]
    public void FillIsClampedAndPlainFieldsWaitForARebuild()
    {
        var image = Image(Sheet(), new Vector2(200, 100));
        image.fillAmount = 1.7f;
        Assert.Equal(1f, image.fillAmount);
        image.type = ImageType.Sliced;
        // The mesh still has the four vertices of the simple type, as the new type has not been
        // applied yet.
        Assert.Equal(4, Vertices(image).Length);
        // Assigning the value it already has still forces the rebuild. The sprite has no borders
        // here, yet the sliced type produces all nine pieces.
        image.pixelSize = new Vector2(200, 100);
        Assert.Equal(36, Vertices(image).Length);
    }

    [Fact]
    public void NothingToDrawClearsTheMeshHolder()
    {
        var image = Image(Sheet(), new Vector2(200, 100));
        var filter = image.GetComponent<MeshFilter>()!;
        image.pixelSize = Vector2.Zero;
        // A size of zero takes the mesh off the filter; the next usable size puts one back.
        Assert.Null(filter.sharedMesh);
        image.pixelSize = new Vector2(100, 100);
        Assert.NotNull(filter.sharedMesh);
        image.type = ImageType.Tiled;
        // This assignment is here for its rebuild, which finds the tiled type and leaves the
        // filter without a mesh.
        image.fillAmount = 0.5f;
        Assert.Null(filter.sharedMesh);
        image.type = ImageType.Simple;
        image.sprite = null;
        Assert.Null(filter.sharedMesh);
    }

    [Fact]
    public void ARebuildKeepsTheSameMesh()
    {
        var image = Image(Sheet(), new Vector2(200, 100), ImageType.Filled);
        var mesh = image.GetComponent<MeshFilter>()!.sharedMesh;
        image.fillAmount = 0.5f;
        // The mesh object is refilled in place, so references to it held elsewhere see the new
        // shape.
        Assert.Same(mesh, image.GetComponent<MeshFilter>()!.sharedMesh);
        image.type = ImageType.Sliced;
        image.pixelSize = new Vector2(200, 100);
        Assert.Same(mesh, image.GetComponent<MeshFilter>()!.sharedMesh);
        // Read through the reference taken at the start, which now holds the nine sliced pieces
        // instead of one quad.
        Assert.Equal(36, mesh!.vertexCount);
    }

    [Fact]
    public void TheFillItemDrivesTheSpriteImage()
    {
        var image = Image(Sheet(), new Vector2(200, 100), ImageType.Filled);
        // The item runs from 0 to 2, so progress 0.25 gives 0.5, while progress 1 gives 2, which
        // the image clamps to 1.
        var item = TISpriteImageFillAmount.Create(image, 0, 2);
        item.UpdateValue(0.25f);
        Assert.Equal(0.5f, image.fillAmount);
        item.UpdateValue(1f);
        Assert.Equal(1f, image.fillAmount);
        item.type = TweenType.Curve;
        item.curve = AnimationCurve.Linear(0, 0, 1, 0.3f);
        item.UpdateValue(1f);
        // The curve's own value at 1 is used as it is; scaled by the range 0 to 2 it would have
        // been 0.6.
        Assert.Equal(0.3f, image.fillAmount, 5);
    }

    /// <summary>
    /// Points closer than 0.00001 count as equal. The constant hash keeps two such points from
    /// being told apart by their hash codes.
    /// </summary>
    private static readonly IEqualityComparer<Vector3> Near3 = EqualityComparer<Vector3>.Create((a, b) => Vector3.Distance(a, b) < 1e-5f, _ => 0);
    private static readonly IEqualityComparer<Vector2> Near2 = EqualityComparer<Vector2>.Create((a, b) => Vector2.Distance(a, b) < 1e-5f, _ => 0);
}
