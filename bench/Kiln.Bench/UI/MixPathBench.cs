using BenchmarkDotNet.Attributes;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.UI;

namespace Kiln.Bench.UI;

/// <summary>A four-segment lookup in the mixed path language against the engine's lookup of the same objects by plain names (the baseline).</summary>
[MemoryDiagnoser]
public class MixPathBench
{
    private HeadlessHost host = null!;
    private Transform root = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        root = Level(new GameObject("Root").transform, "Panel", 0);
    }

    /// <summary>Eight children a level, four levels deep; the ones the paths follow are the last of their level.</summary>
    private static Transform Level(Transform parent, string last, int depth)
    {
        for (var i = 0; i < 8; i++)
        {
            var child = new GameObject(i == 7 ? last : "Item" + i).transform;
            child.SetParent(parent, false);
            if (i == 7 && depth < 3)
            {
                Level(child, depth switch { 0 => "Row", 1 => "MyBtn", _ => "Icon" }, depth + 1);
            }
        }
        return parent;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public Transform? EngineFind() => root.Find("Panel/Row/MyBtn/Icon");

    [Benchmark]
    public Transform? FindByMix() => UIUtil.FindTransformByMix(root, "Panel/[7]/{Btn}/$Icon");
}
