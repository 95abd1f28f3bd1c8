using System.Diagnostics;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Kiln.Bench.Paired;

/// <summary>One benchmark method of a paired run: how to call it, its set-up, and the times of its rounds.</summary>
internal sealed class PairedCase
{
    private readonly Action<int> invoke;
    private readonly Action? iterationSetup;
    private readonly Action? iterationCleanup;
    private readonly int operationsPerInvoke;
    private readonly List<double> times = new();
    private long recordedBytes;
    private long recordedOperations;
    private int invokesPerBatch = 1;
    private double overhead;

    private PairedCase(object instance, MethodInfo method, Action? setup, Action? cleanup)
    {
        var attribute = method.GetCustomAttribute<BenchmarkAttribute>()!;
        Name = method.Name;
        IsBaseline = attribute.Baseline;
        operationsPerInvoke = attribute.OperationsPerInvoke;
        Category = method.GetCustomAttribute<BenchmarkCategoryAttribute>()?.Categories.FirstOrDefault() ?? "";
        Setup = setup;
        Cleanup = cleanup;
        invoke = Invoker.For(instance, method);
        iterationSetup = Hook<IterationSetupAttribute>(instance, method.Name, a => a.Targets);
        iterationCleanup = Hook<IterationCleanupAttribute>(instance, method.Name, a => a.Targets);
    }

    public string Name { get; }

    public string Category { get; }

    public bool IsBaseline { get; }

    public Action? Setup { get; }

    public Action? Cleanup { get; }

    public IReadOnlyList<double> Times => times;

    public double BytesPerOperation => recordedOperations == 0 ? 0 : (double)recordedBytes / recordedOperations;

    /// <summary>
    /// The cases of a class: one shared instance when every method has the same set-up, else an instance per
    /// method, so that set-ups written for one method each (as for separate processes) do not meet.
    /// </summary>
    public static List<PairedCase> All(Type type, object first)
    {
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.GetCustomAttribute<BenchmarkAttribute>() != null).ToList();
        var setups = methods.Select(m => FindHook<GlobalSetupAttribute>(type, m.Name, a => a.Targets)).ToList();
        bool shared = setups.Distinct().Count() == 1;
        var cases = new List<PairedCase>();
        for (int i = 0; i < methods.Count; i++)
        {
            var instance = shared || i == 0 ? first : Activator.CreateInstance(type)!;
            if (!shared && i > 0)
                CopyParams(first, instance);
            var setup = shared && i > 0 ? cases[0].Setup : Bind(instance, setups[i]);
            var cleanup = shared && i > 0
                ? cases[0].Cleanup
                : Hook<GlobalCleanupAttribute>(instance, methods[i].Name, a => a.Targets);
            cases.Add(new PairedCase(instance, methods[i], setup, cleanup));
        }
        return cases;
    }

    /// <summary>
    /// Chooses how many calls make a batch of about <paramref name="milliseconds"/>, or takes
    /// <paramref name="fixedInvokes"/> when given (fine interleaving: a few calls of each method in turn).
    /// </summary>
    public void Calibrate(double milliseconds, int fixedInvokes)
    {
        invokesPerBatch = 1;
        for (int i = 0; i < 3; i++)
            TimeBatch(out _); // first calls compile; they would make one call look like a batch
        if (fixedInvokes > 0)
        {
            invokesPerBatch = fixedInvokes;
            overhead = ClockOverhead();
            return;
        }
        while (true)
        {
            double elapsed = TimeBatch(out _);
            if (elapsed >= milliseconds / 1000 || invokesPerBatch >= 1 << 26)
                break;
            invokesPerBatch = elapsed <= 0 ? invokesPerBatch * 10
                : Math.Max(invokesPerBatch * 2, (int)Math.Min(1 << 26, invokesPerBatch * (milliseconds / 1000 / elapsed)));
        }
    }

    public void Measure() => TimeBatch(out _);

    public void Reset()
    {
        times.Clear();
        recordedBytes = 0;
        recordedOperations = 0;
    }

    public void MeasureRecorded()
    {
        double seconds = TimeBatch(out long bytes);
        long operations = (long)invokesPerBatch * operationsPerInvoke;
        times.Add(Math.Max(0, (seconds * 1e9) - overhead) / operations);
        recordedBytes += bytes;
        recordedOperations += operations;
    }

    private double TimeBatch(out long bytes)
    {
        iterationSetup?.Invoke();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        invoke(invokesPerBatch);
        long end = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        iterationCleanup?.Invoke();
        return (double)(end - start) / Stopwatch.Frequency;
    }

    /// <summary>What timing an empty batch costs, in nanoseconds: taken off each batch when batches are a few calls.</summary>
    private static double ClockOverhead()
    {
        var samples = new double[201];
        for (int i = 0; i < samples.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            long end = Stopwatch.GetTimestamp();
            samples[i] = (double)(end - start) * 1e9 / Stopwatch.Frequency;
        }
        return Stats.Median(samples);
    }

    private static void CopyParams(object from, object to)
    {
        foreach (var property in from.GetType().GetProperties().Where(p => p.GetCustomAttribute<ParamsAttribute>() != null))
            property.SetValue(to, property.GetValue(from));
        foreach (var field in from.GetType().GetFields().Where(f => f.GetCustomAttribute<ParamsAttribute>() != null))
            field.SetValue(to, field.GetValue(from));
    }

    private static Action? Hook<T>(object instance, string method, Func<T, string[]?> targets)
        where T : Attribute => Bind(instance, FindHook(instance.GetType(), method, targets));

    private static Action? Bind(object instance, MethodInfo? hook) =>
        hook == null ? null : (Action)Delegate.CreateDelegate(typeof(Action), instance, hook);

    /// <summary>The hook method of that kind meant for <paramref name="method"/>: targeted first, else the general one.</summary>
    private static MethodInfo? FindHook<T>(Type type, string method, Func<T, string[]?> targets)
        where T : Attribute
    {
        var hooks = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Select(m => (Method: m, Attribute: m.GetCustomAttribute<T>()))
            .Where(h => h.Attribute != null).ToList();
        return hooks.FirstOrDefault(h => targets(h.Attribute!)?.Contains(method) ?? false).Method
            ?? hooks.FirstOrDefault(h => (targets(h.Attribute!) ?? []).Length == 0).Method;
    }
}
