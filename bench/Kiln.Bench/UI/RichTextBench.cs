using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kiln.Asset;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Bench.UI;

/// <summary>
/// A 120-character chat line with 3 emojis and 2 links: <see cref="EText.SetEText"/> and the mesh rebuild against a
/// plain engine text set to the same string and rebuilt (the baseline of each group), for a new line each time and
/// for the same line again; and the per-frame emoji pass when nothing changed (allocated bytes: none expected).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RichTextBench
{
    /// <summary>Two lines of the same shape, so that every set is a change.</summary>
    public static readonly string[] Lines =
    [
        "[Aria] found #01 a rusty sword by the old mill #02 and says: meet at [North Gate] at dawn #03, bring rope and potions!!!",
        "[Aria] found #02 a rusty sword by the old mill #03 and says: meet at [North Gate] at dusk #01, bring rope and potions?!!",
    ];

    private HeadlessHost host = null!;
    private Text plain = null!;
    private EText rich = null!;
    private ELinkData[] links = [];
    private int turn;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var cache = new GameObject("Cache").AddComponent<CacheManager>();
        var texture = new Texture2D(32, 32);
        foreach (var name in new[] { "01", "02", "03" })
        {
            cache.Set(EText.EmojiPath + "/" + name, Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), name: name), 0);
        }
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 16);
        var canvas = ControlFactory.CreateCanvas("Canvas");
        plain = ControlFactory.CreateText("Plain", canvas.transform, font, string.Empty, new Vector2(600, 80), 16);
        rich = ControlFactory.CreateRect("Rich", canvas.transform, new Vector2(600, 80)).gameObject.AddComponent<EText>();
        rich.font = font;
        rich.fontSize = 16;
        links = [new ELinkData(@"\[Aria\]", Color.blue, 1), new ELinkData(@"\[North Gate\]", Color.blue, 2)];
        foreach (var line in Lines)
        {
            if (line.Length != 120)
            {
                throw new InvalidOperationException($"Failed to set up 'RichTextBench': a line has {line.Length} characters, not 120.");
            }
        }
        rich.SetEText(Lines[0], links);
        host.Step(1f / 60f, 3);
        if (rich.Emojis.Count(e => e.Active) != 3 || rich.Links.Count(l => l.Boxes.Count > 0) != 2)
        {
            throw new InvalidOperationException("Failed to set up 'RichTextBench': the line does not show 3 emojis and 2 links.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("New line")]
    public bool PlainTextSetAndRebuild()
    {
        plain.text = Lines[turn ^= 1];
        return plain.Rebuild();
    }

    [Benchmark]
    [BenchmarkCategory("New line")]
    public bool ETextSetAndRebuild()
    {
        rich.SetEText(Lines[turn ^= 1], links);
        return rich.Rebuild();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Same line")]
    public bool PlainTextSameAndRebuild()
    {
        plain.text = Lines[0];
        plain.SetVerticesDirty();
        return plain.Rebuild();
    }

    [Benchmark]
    [BenchmarkCategory("Same line")]
    public bool ETextSameAndRebuild()
    {
        rich.SetEText(Lines[0], links);
        return rich.Rebuild();
    }

    [Benchmark]
    [BenchmarkCategory("Emoji pass")]
    public bool IdleEmojiPass() => rich.RunEmojiPass();
}
