using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.UI;

/// <summary>
/// Laying out 100 children with the transform layout group (every third child with a layout element, the others
/// the group's size, centred) against a hand loop setting the same positions from a table. Three cases: nothing changed
/// since the last pass; the direction alternates between two spacings each call; the first element's size
/// alternates each call. In the last two every position moves (but the grown child's own, which stays centred),
/// and the hand loop alternates between the two tables the group's positions make. Allocated bytes: none expected.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class TFLayoutBench
{
    private const int Children = 100;
    private static readonly Vector3 Dir = new(1, 0, 0);
    private static readonly Vector3 WideDir = new(1.25f, 0, 0);
    private static readonly Vector3 FirstSize = new(1, 0, 0);
    private static readonly Vector3 WideFirstSize = new(3, 0, 0);
    private HeadlessHost host = null!;
    private TFLayoutGroup group = null!;
    private TFLayoutEnement first = null!;
    private Transform[] children = [];
    private Vector3[] positions = [];
    private Vector3[][] spacingTables = [];
    private Vector3[][] sizeTables = [];
    private int handSpacingTurn;
    private int spacingTurn;
    private int handSizeTurn;
    private int sizeTurn;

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
        first = children[0].GetComponent<TFLayoutEnement>()!;
        spacingTables = [Layout(Dir, FirstSize), Layout(WideDir, FirstSize)];
        sizeTables = [Layout(Dir, FirstSize), Layout(Dir, WideFirstSize)];
        positions = Layout(Dir, FirstSize);
        host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Unchanged")]
    public void HandLoop() => Set(positions);

    [Benchmark]
    [BenchmarkCategory("Unchanged")]
    public void LocalUpdate() => group.LocalUpdate();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("NewSpacing")]
    public void HandLoopNewSpacing() => Set(spacingTables[++handSpacingTurn & 1]);

    [Benchmark]
    [BenchmarkCategory("NewSpacing")]
    public void LocalUpdateNewSpacing()
    {
        group.dir = (++spacingTurn & 1) == 0 ? Dir : WideDir;
        group.LocalUpdate();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("NewSize")]
    public void HandLoopNewSize() => Set(sizeTables[++handSizeTurn & 1]);

    [Benchmark]
    [BenchmarkCategory("NewSize")]
    public void LocalUpdateNewSize()
    {
        first.size = (++sizeTurn & 1) == 0 ? FirstSize : WideFirstSize;
        group.LocalUpdate();
    }

    private void Set(Vector3[] table)
    {
        for (var i = 0; i < table.Length; i++)
            children[i].localPosition = table[i];
    }

    // The positions the group gives with this direction and first size, checked to differ from the base layout's
    // at every child but the first (centred, a growing child keeps its centre), so that alternating moves them.
    private Vector3[] Layout(Vector3 dir, Vector3 firstSize)
    {
        group.dir = dir;
        first.size = firstSize;
        group.LocalUpdate();
        Vector3[] laid = [.. children.Select(c => c.localPosition)];
        group.dir = Dir;
        first.size = FirstSize;
        group.LocalUpdate();
        if ((dir != Dir || firstSize != FirstSize) && Enumerable.Range(1, Children - 1).Any(i => laid[i] == children[i].localPosition))
            throw new InvalidOperationException("Failed to set up 'TFLayoutBench': a change of the layout leaves a child in place.");
        return laid;
    }
}
