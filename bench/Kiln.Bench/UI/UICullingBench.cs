using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Bench.UI;

/// <summary>
/// A frame of a list of 500 entries (an icon and a badge each) in a 300 × 200 masked viewport, scrolled by 3 units
/// every frame: culled by the engine's rectangle mask alone (the baseline: every graphic is tested against the
/// mask), and with a culling component on every entry that switches the children of entries outside the list
/// off. Allocated bytes per frame: none expected.
/// </summary>
[MemoryDiagnoser]
public class UICullingBench
{
    private const int Entries = 500;
    private const float Pitch = 44f;
    private HeadlessHost host = null!;
    private RectTransform[] entries = [];
    private float offset;

    [GlobalSetup(Target = nameof(MaskCullingFrame))]
    public void SetupMask() => Setup(culling: false);

    [GlobalSetup(Target = nameof(UICullingFrame))]
    public void SetupCulling() => Setup(culling: true);

    private void Setup(bool culling)
    {
        host = new HeadlessHost();
        host.Platform.SetScreen(1280, 720);
        Graphics.device = new NullRenderDevice();
        var canvas = ControlFactory.CreateCanvas("canvas");
        var list = ControlFactory.CreateRect("list", canvas.transform, new Vector2(300, 200));
        list.gameObject.AddComponent<RectMask2D>();
        entries = new RectTransform[Entries];
        for (var i = 0; i < Entries; i++)
        {
            var entry = ControlFactory.CreateRect($"entry {i}", list, new Vector2(280, 40));
            ControlFactory.CreateImage("icon", entry, Color.white, new Vector2(36, 36), new Vector2(-120, 0));
            ControlFactory.CreateImage("badge", entry, Color.red, new Vector2(16, 16), new Vector2(120, 0));
            if (culling)
                entry.gameObject.AddComponent<Kiln.UI.UICulling>();
            entries[i] = entry;
        }
        for (var i = 0; i < 120; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void MaskCullingFrame() => Frame();

    [Benchmark]
    public void UICullingFrame() => Frame();

    private void Frame()
    {
        offset = (offset + 3f) % (Entries * Pitch);
        for (var i = 0; i < entries.Length; i++)
        {
            var y = 80f - (i * Pitch) + offset;
            entries[i].anchoredPosition = new Vector2(0, y);
        }
        host.Step(1f / 60f);
    }
}
