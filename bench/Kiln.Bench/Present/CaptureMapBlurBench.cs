using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Cam;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Bench.Present;

/// <summary>
/// <c>CaptureMapBlur</c> into a raw image that already holds its quarter-screen target, against a plain render of
/// the map camera into a quarter-screen target, on a 1280 × 720 screen whose map shows 300 sprites, on the null
/// render device (the submission work a backend is handed). The allocation column shows what a capture allocates.
/// </summary>
[MemoryDiagnoser]
public class CaptureMapBlurBench
{
    private HeadlessHost host = null!;
    private Camera map = null!;
    private RenderTexture quarter = null!;
    private RawImage image = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Graphics.device = new NullRenderDevice(1280, 720);
        new GameObject("Boot").AddComponent<CameraManager>();
        map = new GameObject("MapCamera").AddComponent<Camera>();
        map.orthographic = true;
        map.orthographicSize = 3.6f;
        map.transform.position = new Vector3(0, 0, -10);
        map.enabled = false;
        CameraManager.SetMapCamera(map.transform);
        var texture = new Texture2D(64, 64);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var random = new Random(5);
        for (var i = 0; i < 300; i++)
        {
            var renderer = new GameObject($"tile{i}").AddComponent<SpriteRenderer>();
            renderer.sprite = sprite;
            renderer.sortingOrder = i % 7;
            renderer.transform.position = new Vector3((float)(random.NextDouble() * 12.8 - 6.4), (float)(random.NextDouble() * 7.2 - 3.6), 0);
        }
        quarter = new RenderTexture(1280 / 4, 720 / 4, 16);
        image = new GameObject("Backdrop").AddComponent<RawImage>();
        CameraManager.CaptureMapBlur(image);
        host.Step(1f / 60f, 10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "map camera into a quarter-size target")]
    public void PlainQuarterRender()
    {
        map.targetTexture = quarter;
        map.Render();
        map.targetTexture = null;
    }

    [Benchmark(Description = "CaptureMapBlur")]
    public void Capture() => CameraManager.CaptureMapBlur(image);
}
