/*
 * Setup opens 20 views in one shared scene and keeps the first in the manager's list; the
 * benchmark then sorts from that view again and again, with no view opened or closed between
 * calls.
 */
using BenchmarkDotNet.Attributes;
using Kiln.UI;

namespace Kiln.Bench.UI;

/// <summary>Renumbering the sorting orders of 20 open views of 50 objects each, from the lowest.</summary>
[MemoryDiagnoser]
public class ViewSortBench
{
    private ViewBenchScene scene = null!;
    private UIView lowest = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new ViewBenchScene();
        for (var i = 0; i < 20; i++)
        {
            scene.NewView("View" + i).Open();
        }
        lowest = scene.Manager.viewList[0];
        lowest.Sort();
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark]
    public int SortTwentyViews()
    {
        scene.Manager.Sort(lowest);
        // Returning the last view's highest order gives the benchmark a result to consume.
        return scene.Manager.viewList[^1].maxOrder;
    }
}
