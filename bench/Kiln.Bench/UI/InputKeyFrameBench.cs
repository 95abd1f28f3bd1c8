/*
 * Times one host step with 0 or 1,000 key readers requested on a single object; BenchmarkDotNet
 * runs Setup anew for each Readers value, and the difference between the two results is the
 * readers' cost.
 */
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.UI;

namespace Kiln.Bench.UI;

/// <summary>A headless frame with idle key readers (no key pressed) against the same frame without any.</summary>
[MemoryDiagnoser]
public class InputKeyFrameBench
{
    private HeadlessHost host = null!;

    [Params(0, 1000)]
    public int Readers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var go = new GameObject("Keys");
        for (var i = 0; i < Readers; i++)
        {
            var key = UIInputKey.Get(go);
            key.key = KeyCode.Space;
            key.onDown = key.onUp = key.onAction = () => { };
        }
        // Stepping once here keeps first-frame work out of the measurement.
        host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step(1f / 60f);
}
