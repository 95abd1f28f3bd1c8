using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.UI;

/// <summary>
/// Laying out 100 children with the transform layout group (every third child with a layout element, the others
/// the group's size) against a hand loop setting the same positions from a table. Allocated bytes: none expected.
/// </summary>
[MemoryDiagnoser]
public class TFLayoutBench
{
    private const int Children = 100;
    private HeadlessHost host = null!;
    private TFLayoutGroup group = null!;
    private Transform[] children = [];
    private Vector3[] positions = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        group = new GameObject("row").AddComponent<TFLayoutGroup>();
        group.size = new Vector3(1.5f, 0, 0);
        children = new Transform[Children];
        for (var i = 0; i < Children; i++)
        {
            var child = new GameObject($"child {i}");
            child.transform.SetParent(group.transform, false);
            if (i % 3 == 0)
            {
                var element = child.AddComponent<TFLayoutEnement>();
                element.size = new Vector3(1 + (i % 5), 0, 0);
                element.offset = new Vector3(0, 0.25f, 0);
            }
            children[i] = child.transform;
        }
        group.LocalUpdate();
        positions = [.. children.Select(c => c.localPosition)];
        host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void HandLoop()
    {
        var table = positions;
        for (var i = 0; i < table.Length; i++)
            children[i].localPosition = table[i];
    }

    [Benchmark]
    public void LocalUpdate() => group.LocalUpdate();
}
