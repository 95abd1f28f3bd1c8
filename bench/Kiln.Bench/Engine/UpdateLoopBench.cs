using BenchmarkDotNet.Attributes;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Engine;

/// <summary>One frame of 10,000 live scripts with an empty update, against a plain loop of the same virtual call.</summary>
[MemoryDiagnoser]
public class UpdateLoopBench
{
    private const int Count = 10_000;
    private HeadlessHost host = null!;
    private EmptyUpdate[] scripts = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        scripts = new EmptyUpdate[Count];
        for (var i = 0; i < Count; i++)
        {
            scripts[i] = new GameObject("script").AddComponent<EmptyUpdate>();
        }
        host.Step(1f / 60f, 3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainVirtualLoop()
    {
        var array = scripts;
        for (var i = 0; i < array.Length; i++)
        {
            array[i].InvokeUpdate();
        }
    }

    [Benchmark]
    public void EngineFrame() => host.Step(1f / 60f);

    /// <summary>The update stage alone, to tell its cost from the rest of the frame.</summary>
    [Benchmark]
    public void UpdateListWalk() => host.World.Behaviours.Updates.Walk(default(Kiln.Engine.Loop.BehaviourHooks.Update));

    public sealed class EmptyUpdate : ScriptBehaviour
    {
        protected override void Update()
        {
        }
    }
}
