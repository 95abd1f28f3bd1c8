/*
 * Covers two components that turn progress into something visible. FrameRenderer walks through the
 * cells of a sheet by moving the texture offset of a MeshRenderer's material, and ImageFillPoint
 * moves a marker to the edge of a filled image. Both do their work during frames, so each test
 * sets the fields first, then calls Step, then reads the renderer or the marker.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Tests.Support;

namespace Kiln.Tests.UI.Sprite;

public class FrameRendererAndFillPointTests : FrameworkTest
{
    /// <summary>
    /// One step of this length moves the sheet on by one cell, which is what the step counts in the
    /// tests rely on.
    /// </summary>
    private const float SheetFrame = 1f / 30f;

    private static (FrameRenderer Frames, MeshRenderer Renderer) Sheet(bool loop)
    {
        var go = new GameObject("sheet");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find(BuiltinShaders.SpritesDefault)!);
        var frames = go.AddComponent<FrameRenderer>();
        frames.column = 2;
        frames.row = 2;
        frames.loop = loop;
        return (frames, renderer);
    }

    [Fact]
    public void AOneShotSheetShowsEachCellOnceThenHides()
    {
        var (frames, renderer) = Sheet(loop: false);
        var offsets = new List<Vector2>();
        // Six steps for four cells run past the end of the sheet. Offsets are recorded only while
        // the renderer is enabled, so the hidden steps add nothing.
        for (var i = 0; i < 6; i++)
        {
            Step(SheetFrame);
            if (renderer.enabled)
                offsets.Add(renderer.material!.mainTextureOffset);
        }
        // Cells are read from the top row down, while texture offsets count from the bottom, so
        // the first row has y 0.5 and the second y 0.
        Assert.Equal([new(0, 0.5f), new(0.5f, 0.5f), new(0, 0), new(0.5f, 0)], offsets.Distinct());
        Assert.False(renderer.enabled);
        Assert.Equal(new Vector2(0.5f, 0.5f), renderer.material!.mainTextureScale);
        Assert.True(frames.index >= 4);
    }

    [Fact]
    public void ALoopingSheetComesBackToItsFirstCell()
    {
        var (frames, renderer) = Sheet(loop: true);
        // The first step shows cell 0, so the fifth is the one that returns to it.
        for (var i = 0; i < 5; i++)
            Step(SheetFrame);
        Assert.True(renderer.enabled);
        Assert.Equal(new Vector2(0, 0.5f), renderer.material!.mainTextureOffset);
        Assert.Equal(0, frames.curIndex % frames.count);
    }

    /// <summary>
    /// Columns are method, origin, fill and expected point. Origin 1 measures from the far side:
    /// 100 - 0.25 × 100 = 75 across, or 40 - 0.25 × 40 = 30 up. The other axis stays at the middle
    /// of the element, 20 or 50.
    /// </summary>
    public static TheoryData<FillMethod, int, float, Vector3> Points => new()
    {
        // A 100 × 40 element with its pivot at the lower left, at the origin.
        { FillMethod.Horizontal, 0, 0.25f, new(25, 20, 0) },
        { FillMethod.Horizontal, 1, 0.25f, new(75, 20, 0) },
        { FillMethod.Vertical, 0, 0.5f, new(50, 20, 0) },
        { FillMethod.Vertical, 1, 0.25f, new(50, 30, 0) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void AFillPointSitsAtTheLeadingEdgeFromTheFillOrigin(FillMethod method, int origin, float fill, Vector3 expected)
    {
        var go = new GameObject("bar", typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.sizeDelta = new Vector2(100, 40);
        rect.pivot = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = fill;
        // The marker has no parent, so its position is directly comparable with the element at the
        // origin.
        var marker = new GameObject("marker", typeof(RectTransform));
        var point = go.AddComponent<ImageFillPoint>();
        point.point = marker.transform;
        point.changeAlpha = true;
        Step();
        Assert.Equal(expected, marker.transform.position);
        // The marker was created without a CanvasGroup, so the one found here was added while the
        // fill point ran with changeAlpha on.
        Assert.Equal(fill, marker.GetComponent<CanvasGroup>()!.alpha);
    }
}
