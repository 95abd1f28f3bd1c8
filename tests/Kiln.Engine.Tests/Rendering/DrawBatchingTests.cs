/*
 * Builds small scenes with SceneFixture, steps the host for one frame and compares the draws the
 * recording device kept with the batches the renderer should form. Neighbours in the sorted list
 * share one draw while material, texture and clip rectangle agree, so the expected results depend
 * on sorting as much as on merging. The first test covers that sorting and breaking, with Describe
 * turning a draw into short text. The others check the vertices written for a batch, meshes too
 * large to batch, and materials with several passes.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Rendering;

public sealed class DrawBatchingTests : EngineTest
{
    /// <summary>
    /// xUnit creates the test class anew for each test case, so atlases made under one name in one
    /// case are not the textures of the next.
    /// </summary>
    private readonly SceneFixture scene = new();

    /// <summary>A sprite placed in the test scene: atlas, sorting order, distance in front of the camera, clipped or not.</summary>
    public sealed record PlacedSprite(string Atlas, int Order = 0, float Z = 10f, bool Clipped = false);

    /// <summary>
    /// Cases hold a title, the sprites in creation order and the expected draws. Keys apply in
    /// turn: sorting order ascending, then distance descending, then creation order. With A at 2, B
    /// at 8 and A at 5, the sorted distances are 8, 5, 2, which gives B alone and then both A
    /// sprites in one draw.
    /// </summary>
    public static TheoryData<string, PlacedSprite[], string[]> Scenes => new()
    {
        { "one atlas batches into one draw", [new("A"), new("A"), new("A")], ["A x3"] },
        { "alternating atlases break every batch", [new("A"), new("B"), new("A")], ["A x1", "B x1", "A x1"] },
        { "sorting order groups an atlas again", [new("A", 0), new("B", 1), new("A", 0)], ["A x2", "B x1"] },
        { "lower sorting orders draw first", [new("A", 5), new("B", -2), new("C", 0)], ["B x1", "C x1", "A x1"] },
        { "within one order far draws before near", [new("A", Z: 2), new("B", Z: 8), new("A", Z: 5)], ["B x1", "A x2"] },
        { "distance interleaving breaks batches", [new("A", Z: 9), new("B", Z: 6), new("A", Z: 3)], ["A x1", "B x1", "A x1"] },
        { "equal keys keep creation order", [new("B"), new("A"), new("B"), new("B")], ["B x1", "A x1", "B x2"] },
        { "a clip rectangle breaks the batch", [new("A"), new("A", Clipped: true), new("A", Clipped: true), new("A")], ["A x1", "A x2 clipped", "A x1"] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void DrawItemsAreSortedAndConsecutiveOnesOfOneMaterialTextureAndClipBatch(string title, PlacedSprite[] sprites, string[] expected)
    {
        SceneFixture.Camera();
        var x = -1.5f;
        foreach (var s in sprites)
        {
            // x grows before use, so the first sprite stands at -1.0 and the next at -0.5; at 0.32
            // units wide they do not overlap. Clipped sprites get equal rectangles, which is what
            // lets two of them in a row share a draw.
            scene.Sprite(s.Atlas, new Vector3(x += 0.5f, 0, s.Z), s.Order, clip: s.Clipped ? new Rect(10, 10, 200, 100) : null);
        }

        Host.Step(Frame);

        var draws = Host.Platform.RecordingDevice.DrawItems;
        // The message lists the draws actually made, because a failed SequenceEqual alone would
        // only report false.
        Assert.True(expected.SequenceEqual(draws.Select(Describe)), $"{title}: got {string.Join(", ", draws.Select(Describe))}");
        Assert.All(draws, d => Assert.Same(SpriteRenderer.DefaultMaterial, d.Material));
        Assert.Equal(expected.Length, Host.Platform.RecordingDevice.Stats.DrawCalls);
    }

    [Fact]
    public void BatchedSpritesAreWrittenInWorldSpaceWithColourFlipsAndTheSpriteTextureCoordinates()
    {
        var camera = SceneFixture.Camera(orthographic: true);
        camera.transform.position = new Vector3(0, 0, -10);
        var left = scene.Sprite("A", new Vector3(-1, 0, 0));
        var right = scene.Sprite("A", new Vector3(2, 1, 0));
        right.color = Color.red;
        right.flipX = true;
        right.transform.localScale = new Vector3(2, 1, 1);

        Host.Step(Frame);

        var draw = Assert.Single(Host.Platform.RecordingDevice.DrawItems);
        Assert.Equal(12, draw.IndexCount);
        // Sprites with different transforms can share a draw only if their vertices are already in
        // world space, so the draw's own matrix has to be identity.
        Assert.Equal(Matrix4x4.Identity, draw.ObjectToWorld);
        var vertices = Host.Platform.RecordingDevice.GetVertices(draw.VertexBuffer);
        var indices = Host.Platform.RecordingDevice.GetIndices(draw.IndexBuffer);
        // Upper-left corner of each quad: the left one unflipped, the right one mirrored and twice as wide.
        Assert.InRange(Vector3.Distance(new Vector3(-1.16f, 0.16f, 0), vertices[0].Position), 0f, 1e-5f);
        // The half width is 0.16 x 2 = 0.32, and the flip puts the quad's first vertex on the
        // right: 2 + 0.32 = 2.32, with 1 + 0.16 = 1.16 above.
        Assert.InRange(Vector3.Distance(new Vector3(2.32f, 1.16f, 0), vertices[4].Position), 0f, 1e-5f);
        Assert.InRange(Vector3.Distance(new Vector3(1.68f, 0.84f, 0), vertices[7].Position), 0f, 1e-5f);
        // The second quad repeats the first one's pattern shifted by its four vertices; the flip
        // moves positions and leaves the index order as it is.
        Assert.Equal([0, 1, 3, 3, 2, 0, 4, 5, 7, 7, 6, 4], indices[..12]);
        Assert.Equal(Vector4.One, vertices[0].Color);
        Assert.Equal((Vector4)Color.red, vertices[4].Color);
        // The sprite covers the lower-left 32 pixels of a 64 pixel atlas, so its upper edge lies
        // at 32 / 64 = 0.5.
        Assert.Equal(new Vector2(0, 0.5f), vertices[0].Uv0);
        Assert.Equal(left.sprite!.texture, draw.MainTexture);
    }

    [Fact]
    public void SmallMeshesOfOneMaterialBatchAndALargeOneDrawsAloneWithItsOwnMatrix()
    {
        SceneFixture.Camera();
        var material = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { name = "grey" };
        SceneFixture.Grid(material, new Vector3(-2, 0, 10), 2);
        SceneFixture.Grid(material, new Vector3(-1, 0, 10), 3, throughFilter: false);
        var large = SceneFixture.Grid(material, new Vector3(1, 0, 10), 16);
        SceneFixture.Grid(material, new Vector3(2, 0, 10), 1);

        Host.Step(Frame);

        var draws = Host.Platform.RecordingDevice.DrawItems;
        // The grids are equally far away and keep creation order, so the large one splits the
        // small ones: 4 + 9 cells merge before it, and the single cell after it cannot join them.
        Assert.Equal([(4 + 9) * 6, 16 * 16 * 6, 6], draws.Select(d => d.IndexCount));
        Assert.Equal([null, large.drawnMesh, null], draws.Select(d => d.Mesh));
        Assert.Equal(large.transform.localToWorldMatrix, draws[1].ObjectToWorld);
    }

    [Fact]
    public void EveryPassOfAMaterialIsDrawnInOrder()
    {
        SceneFixture.Camera();
        var pass = Shader.Find(BuiltinShaders.UnlitColor)!.passes[0];
        // The second pass is a copy of the first under another name, so the two draws can differ
        // only in their pass index.
        var twoPass = new Material(new Shader("BatchingTests/TwoPass", [pass, pass with { Name = "Second" }], []));
        SceneFixture.Grid(twoPass, new Vector3(0, 0, 10), 1);
        SceneFixture.Grid(twoPass, new Vector3(0.5f, 0, 10), 1);

        Host.Step(Frame);

        Assert.Equal([(0, 12), (1, 12)], Host.Platform.RecordingDevice.DrawItems.Select(d => (d.Pass, d.IndexCount)));
    }

    /// <summary>
    /// A sprite quad has six indices, so dividing by six gives the number of sprites in the batch;
    /// 18 indices of atlas A read as "A x3".
    /// </summary>
    private static string Describe(DrawItem draw) =>
        $"{draw.MainTexture?.name} x{draw.IndexCount / 6}{(draw.ClipRect is null ? "" : " clipped")}";
}
