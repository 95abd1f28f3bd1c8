/*
 * Compares the dispatcher with directly looping over the delegates it holds, once for listeners
 * without arguments and once for listeners taking the event name and payload. Setup registers the
 * same delegate instances that the plain loops call, so the difference is the cost of dispatch.
 * Categories give each pair its own baseline.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kiln.Event;

namespace Kiln.Bench.Core;

/// <summary>Immediate dispatch to 10 listeners against a plain loop over the same 10 delegates.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EventDispatchBench
{
    private const int ListenerCount = 10;
    private const string EventName = "NET_RECV_CMD";

    private readonly object payload = new();
    private readonly EventDispatcher<string> dispatcher = new();
    private readonly Action[] actions = new Action[ListenerCount];
    private readonly Action<string, object?>[] actions2 = new Action<string, object?>[ListenerCount];
    /// <summary>
    /// Every listener changes this field and each benchmark returns it, so the calls have a visible
    /// effect.
    /// </summary>
    private int calls;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < ListenerCount; i++)
        {
            actions[i] = () => calls++;
            actions2[i] = (_, obj) => calls += obj is null ? 0 : 1;
            dispatcher.AddListener(EventName, actions[i]);
            // Both operands are constants, so the compiler joins them and no string is built here
            // or in the measured methods.
            dispatcher.AddListener(EventName + "2", actions2[i]);
        }
        // Fifty further events are registered so that the dispatcher holds more than the two being
        // measured.
        for (var i = 0; i < 50; i++)
        {
            dispatcher.AddListener("OTHER_" + i, () => { });
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("no-argument")]
    public int PlainLoop()
    {
        foreach (var action in actions)
        {
            action();
        }
        return calls;
    }

    [Benchmark]
    [BenchmarkCategory("no-argument")]
    public int Dispatch()
    {
        // A payload is passed although these listeners take none, so this also covers dropping it.
        dispatcher.Dispatch(EventName, payload);
        return calls;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("two-argument")]
    public int PlainLoop2()
    {
        foreach (var action2 in actions2)
        {
            action2(EventName + "2", payload);
        }
        return calls;
    }

    [Benchmark]
    [BenchmarkCategory("two-argument")]
    public int Dispatch2()
    {
        dispatcher.Dispatch(EventName + "2", payload);
        return calls;
    }
}
