using BenchmarkDotNet.Attributes;
using Kiln.Engine.Objects;
using Kiln.UI;

namespace Kiln.Bench.UI;

/// <summary>
/// A quick view's open and close of a cached 50-object template against instantiating and destroying the same
/// template (the baseline); the frame's deferred destroys run after each in both.
/// </summary>
[MemoryDiagnoser]
public class ViewOpenCloseBench
{
    private ViewBenchScene scene = null!;
    private UIView view = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new ViewBenchScene();
        view = scene.NewView("Bench");
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(Baseline = true)]
    public void InstantiateAndDestroy()
    {
        EngineObject.Destroy(EngineObject.Instantiate(scene.TemplateObject));
        scene.FlushDestroys();
    }

    [Benchmark]
    public void QuickOpenAndClose()
    {
        view.Open();
        view.Close();
        scene.FlushDestroys();
    }
}
