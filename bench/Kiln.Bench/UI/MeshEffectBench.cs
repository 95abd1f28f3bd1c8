using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kiln.Engine.Assets;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Bench.UI;

/// <summary>
/// Rebuilding a 1,000-glyph text with the four-stop gradient or the letter spacing on it, against the same text
/// without an effect (the baseline of each group). "Changed": the text alternates between two strings, so each
/// rebuild lays it out again (what makes a text rebuild in a game); "Dirty": the same string marked dirty, so the
/// layout is reused and the rebuild is the mesh alone. Allocated bytes: none expected.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MeshEffectBench
{
    private const int Glyphs = 1000;
    private HeadlessHost host = null!;
    private Text plain = null!;
    private Text gradient = null!;
    private Text spaced = null!;
    private string[] strings = [];
    private int turn;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 14);
        const string words = "Kiln keeps its glow through the long night while the potters sleep. ";
        var text = string.Concat(Enumerable.Repeat(words, (Glyphs / words.Length) + 1));
        strings = [text[..Glyphs], text[1..(Glyphs + 1)]];
        var canvas = ControlFactory.CreateCanvas("canvas");
        plain = Make(canvas, font);
        gradient = Make(canvas, font);
        gradient.gameObject.AddComponent<Kiln.GradientC>();
        spaced = Make(canvas, font);
        spaced.gameObject.AddComponent<Kiln.TextSpacing>().textSpacing = 2f;
        host.Step(1f / 60f, 3);
        foreach (var t in new[] { plain, gradient, spaced })
        {
            for (var i = 0; i < 4; i++)
                Change(t);
        }
    }

    private Text Make(Canvas canvas, Font font)
    {
        var text = ControlFactory.CreateText("text", canvas.transform, font, strings[0], new Vector2(1200, 800));
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private bool Change(Text text)
    {
        turn ^= 1;
        text.text = strings[turn];
        return text.Rebuild();
    }

    private static bool Dirty(Text text)
    {
        text.SetVerticesDirty();
        return text.Rebuild();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Changed")]
    public bool PlainChanged() => Change(plain);

    [Benchmark]
    [BenchmarkCategory("Changed")]
    public bool GradientCChanged() => Change(gradient);

    [Benchmark]
    [BenchmarkCategory("Changed")]
    public bool TextSpacingChanged() => Change(spaced);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Dirty")]
    public bool PlainDirty() => Dirty(plain);

    [Benchmark]
    [BenchmarkCategory("Dirty")]
    public bool GradientCDirty() => Dirty(gradient);

    [Benchmark]
    [BenchmarkCategory("Dirty")]
    public bool TextSpacingDirty() => Dirty(spaced);
}
