/*
 * Checks how ImageFrame plays a sprite sheet by writing a texture window into the "_UVRange"
 * vector of its material. The helpers tie the frame rate of 8 to steps of an eighth of a second,
 * so each WindowAfterFrame call shows exactly one frame, beginning with frame 0. The window is
 * given as left, bottom, right and top in texture coordinates. Row, column and index may change
 * between frames; the window follows at the next step.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.Tests.Support;

namespace Kiln.Tests.UI.Sprite;

public class ImageFrameTests : FrameworkTest
{
    // The sheet of the fixture bundle: 4 columns and 2 rows of 16-pixel cells, frames 0 to 3 on the top row.
    private static Engine.Assets.Sprite SheetSprite()
    {
        var bundle = AssetBundle.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "ui", "sprite", "fixtures", "built", "sheet.ubos"))!;
        return bundle.LoadAsset<Engine.Assets.Sprite>("Sheet")!;
    }

    /// <summary>
    /// A null sprite is allowed: the index rules depend only on rows and columns, and one test
    /// needs the image without a sprite.
    /// </summary>
    private ImageFrame Frames(Engine.Assets.Sprite? sprite, int rows, int cols)
    {
        var go = new GameObject("frames", typeof(RectTransform));
        go.AddComponent<Image>().sprite = sprite;
        var frames = ImageFrame.Get(go)!;
        frames.row = rows;
        frames.col = cols;
        frames.frameRate = 8;
        return frames;
    }

    private Vector4 WindowAfterFrame(ImageFrame frames)
    {
        Step(0.125f);
        return frames.material!.GetVector("_UVRange");
    }

    /// <summary>
    /// Bundles loaded by SheetSprite are released before the base class takes the world down.
    /// </summary>
    public override void Dispose()
    {
        Bundles.UnloadAll();
        base.Dispose();
    }

    [Fact]
    public void ATwoByFourSheetShowsItsFramesRowByRowFromTheTopAndWraps()
    {
        var frames = Frames(SheetSprite(), 2, 4);
        // Eight frames and nine reads: the ninth has to show the first cell again.
        var windows = Enumerable.Range(0, 9).Select(_ => WindowAfterFrame(frames)).ToArray();
        // Rows count from the top but v grows upwards, so r is subtracted. Cell(1, 1) gives (0.25,
        // 0, 0.5, 0.5).
        Vector4 Cell(int c, int r) => new(c * 0.25f, 0.5f - (r * 0.5f), (c + 1) * 0.25f, 1f - (r * 0.5f));
        Assert.Equal([Cell(0, 0), Cell(1, 0), Cell(2, 0), Cell(3, 0), Cell(0, 1), Cell(1, 1), Cell(2, 1), Cell(3, 1), Cell(0, 0)], windows);
        Assert.Equal(UVRangeShader.Name, frames.material!.shader.name);
        Assert.Same(frames.material, frames.GetComponent<Image>()!.material);
    }

    [Fact]
    public void EndFreezesAndBeginRestartsAtFrameZero()
    {
        var frames = Frames(SheetSprite(), 2, 4);
        WindowAfterFrame(frames);
        WindowAfterFrame(frames);
        frames.End();
        var frozen = WindowAfterFrame(frames);
        Assert.Equal(frozen, WindowAfterFrame(frames));
        // Two running steps brought the index to 2, and the two steps after End left it there.
        Assert.Equal(2, frames.index);
        frames.Begin();
        Assert.Equal(new Vector4(0, 0.5f, 0.25f, 1), WindowAfterFrame(frames));
    }

    [Fact]
    public void IndexWrapsAndLayoutBelowOneCountsAsOne()
    {
        var frames = Frames(null, 2, 4);
        frames.index = 13;
        // 13 wraps to 13 - 8 = 5, which is column 1 of row 1 in a sheet four wide. No frame runs
        // here, so the wrapping shows without playback.
        Assert.Equal((5, 1, 1), (frames.index, frames.indexX, frames.indexY));
        frames.index = -1;
        Assert.Equal(7, frames.index);
        frames.row = 0;
        frames.col = -3;
        Assert.Equal((1, 1, 1), (frames.row, frames.col, frames.count));
        // With a single frame left, the earlier index 7 wraps to 0.
        Assert.Equal(0, frames.index);
    }

    [Fact]
    public void WithoutASpriteTheWholeTextureShows()
    {
        var frames = Frames(null, 2, 4);
        // The 2 by 4 layout is still set but has no effect on the window while there is no sprite.
        Assert.Equal(new Vector4(0, 0, 1, 1), WindowAfterFrame(frames));
    }

    [Fact]
    public void AChangedLayoutChangesTheWindowOfTheNextFrame()
    {
        var frames = Frames(SheetSprite(), 2, 4);
        WindowAfterFrame(frames);
        frames.col = 2;
        frames.row = 1;
        frames.index = 1;
        // Frame 1 of one row with two columns is the right half at full height.
        Assert.Equal(new Vector4(0.5f, 0, 1, 1), WindowAfterFrame(frames));
    }
}
