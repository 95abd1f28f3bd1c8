using BenchmarkDotNet.Attributes;
using Kiln.Engine.Objects;
using Kiln.UI;

namespace Kiln.Bench.UI;

/// <summary>
/// A quick view's open and close of a cached 50-object template against instantiating the same template under the
/// same UI root and destroying it (the baseline); a frame runs after each in both, starting the new components and destroying the old.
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
        EngineObject.Destroy(EngineObject.Instantiate(scene.TemplateObject, scene.Manager.root, false));
        scene.Frame();
    }

    [Benchmark]
    public void QuickOpenAndClose()
    {
        view.Open();
        view.Close();
        scene.Frame();
    }
}
