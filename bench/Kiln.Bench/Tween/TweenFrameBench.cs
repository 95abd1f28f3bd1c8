using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Tween;
using TweenRunner = Kiln.Tween.Tween;

namespace Kiln.Bench.Tween;

/// <summary>
/// Frames of 10,000 tweened objects (a 1 s local-position item each, restarted when done) against the same frame of
/// 10,000 idle objects; and the replay of one task. Allocated bytes show the steady frame and the replay allocate none.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBench
{
    public const int Count = 10_000;
    private HeadlessHost host = null!;
    private TweenRunner replayed = null!;

    /// <summary>10,000 objects with a running position tween each, started at spread-out times.</summary>
    public static TweenRunner[] Populate()
    {
        var tweens = new TweenRunner[Count];
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject("tweened");
            var tween = TweenRunner.CreateSingle(go)!;
            var item = TITransformLocalPosition.Create(go.transform, Vector3.Zero, new Vector3(i, 1, 0));
            item.delay = i % 60 / 60f;
            tween.BeginQuick(item, 1f, tween.Begin);
            tweens[i] = tween;
        }
        return tweens;
    }

    [GlobalSetup(Target = nameof(TenThousandTweensFrame))]
    public void SetupTweens()
    {
        host = new HeadlessHost();
        Populate();
        host.Step(1f / 60f, 130);
    }

    [GlobalSetup(Target = nameof(TenThousandIdleObjectsFrame))]
    public void SetupIdle()
    {
        host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
            _ = new GameObject("idle").transform;
        host.Step(1f / 60f, 3);
    }

    [GlobalSetup(Target = nameof(ReplayTask))]
    public void SetupReplay()
    {
        host = new HeadlessHost();
        var go = new GameObject("replayed");
        replayed = TweenRunner.CreateSingle(go)!;
        replayed.AddTask(new TweenTask(TweenRunType.OneByOne, [TITransformLocalScale.Create(go.transform, Vector3.One, Vector3.Zero), new TIEmpty()]));
        replayed.Begin();
        host.Step(1f / 60f, 3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void TenThousandIdleObjectsFrame() => host.Step(1f / 60f);

    [Benchmark]
    public void TenThousandTweensFrame() => host.Step(1f / 60f);

    [Benchmark]
    public void ReplayTask() => replayed.Begin();
}
