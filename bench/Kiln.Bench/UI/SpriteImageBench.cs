using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Tween;
using TweenRunner = Kiln.Tween.Tween;

namespace Kiln.Bench.UI;

/// <summary>
/// A sliced sprite image rebuilt against the engine image's sliced mesh of the same sprite and size; and a frame
/// of 100 sprite images under a looping fill tween beside 100 frame images (allocated bytes: none expected).
/// </summary>
[MemoryDiagnoser]
public class SpriteImageBench
{
    private static readonly Vector2 Size = new(300, 120);
    private HeadlessHost host = null!;
    private SpriteImage sliced = null!;
    private Image engineImage = null!;

    private static Sprite MakeSprite() => Sprite.Create(new Texture2D(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100, new Vector4(12, 12, 12, 12));

    [GlobalSetup(Targets = [nameof(EngineImageSlicedMesh), nameof(SlicedSpriteImageRebuild)])]
    public void SetupRebuild()
    {
        host = new HeadlessHost();
        var sprite = MakeSprite();
        sliced = SpriteImage.Get(new GameObject("sliced"))!;
        sliced.type = ImageType.Sliced;
        sliced.pixelSize = Size;
        sliced.sprite = sprite;
        var canvas = ControlFactory.CreateCanvas("canvas");
        engineImage = ControlFactory.CreateImage("image", canvas.transform, Color.white, Size);
        engineImage.sprite = sprite;
        engineImage.type = ImageType.Sliced;
        engineImage.Rebuild();
        host.Step(1f / 60f, 3);
    }

    [GlobalSetup(Target = nameof(HundredAnimatedSpriteImagesFrame))]
    public void SetupFrame()
    {
        host = new HeadlessHost();
        // The headless device keeps a record of every draw for tests; a device that keeps none shows the frame's own cost.
        Graphics.device = new NullRenderDevice();
        var sprite = MakeSprite();
        var canvas = ControlFactory.CreateCanvas("canvas");
        for (var i = 0; i < 100; i++)
        {
            var image = SpriteImage.Get(new GameObject("filled"))!;
            image.type = ImageType.Filled;
            image.pixelSize = Size;
            image.sprite = sprite;
            var item = TISpriteImageFillAmount.Create(image, 0, 1);
            item.style = TweenStyle.PingPong;
            TweenRunner.CreateSingle(image.gameObject)!.BeginQuick(item, 1f, null);
            var ui = ControlFactory.CreateImage("frames", canvas.transform, Color.white, new Vector2(40, 40));
            ui.sprite = sprite;
            var frames = ImageFrame.Get(ui.gameObject)!;
            frames.row = 2;
            frames.col = 4;
            frames.frameRate = 60;
        }
        host.Step(1f / 60f, 10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public bool EngineImageSlicedMesh()
    {
        engineImage.SetAllDirty();
        return engineImage.Rebuild();
    }

    [Benchmark]
    public void SlicedSpriteImageRebuild() => sliced.Rebuild();

    [Benchmark]
    public void HundredAnimatedSpriteImagesFrame() => host.Step(1f / 60f);
}
