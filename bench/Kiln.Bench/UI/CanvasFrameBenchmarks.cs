using BenchmarkDotNet.Attributes;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Bench.UI;

/// <summary>
/// One frame of a canvas of 1,000 atlas images and 200 texts on the null device: unchanged (the baseline, which
/// must rebuild nothing and allocate nothing) against a frame in which one text changed.
/// </summary>
[MemoryDiagnoser]
public class CanvasFrameBenchmarks
{
    private readonly NullRenderDevice device = new(1280, 720);
    private CanvasScene scene = null!;
    private string[] labels = [];
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        scene = new CanvasScene();
        labels = Enumerable.Range(0, 16).Select(i => $"Changed label {i}").ToArray();
        CanvasRenderer.RenderOverlays(device);
        var before = Graphic.TotalRebuilds;
        device.Stats.Reset();
        CanvasRenderer.RenderOverlays(device);
        Console.WriteLine($"// unchanged frame: {Graphic.TotalRebuilds - before} rebuilds, {device.Stats.DrawCalls} draw calls");
        before = Graphic.TotalRebuilds;
        scene.TextItems[0].text = labels[0];
        CanvasRenderer.RenderOverlays(device);
        Console.WriteLine($"// frame with one changed text: {Graphic.TotalRebuilds - before} rebuilds");
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(Baseline = true)]
    public void UnchangedFrame() => CanvasRenderer.RenderOverlays(device);

    [Benchmark]
    public void FrameWithOneChangedText()
    {
        next++;
        scene.TextItems[next % CanvasScene.Texts].text = labels[next % labels.Length];
        CanvasRenderer.RenderOverlays(device);
    }
}
