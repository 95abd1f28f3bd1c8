using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln.Tests.UI.RichText;

public class ETextLinkTests : RichTextTest
{
    private static readonly Color32 Blue = Color.blue;
    private static readonly Color32 Black = Color.black;

    public static TheoryData<string, ELinkData[], (int, int, bool)[]> Ranges => new()
    {
        // The same expression twice: the second link takes the occurrence after the first link.
        { "see [Sword] and [Sword]", [Link(@"\[\w+\]"), Link(@"\[\w+\]")], [(4, 10, true), (16, 22, true)] },
        // An explicit range wins over the expression, and the next expression searches after it.
        { "abc abc abc", [new ELinkData("zzz", Color.blue, null) { start = 4, @end = 6 }, Link("abc")], [(4, 6, true), (8, 10, true)] },
        // A negative end makes the range come from the expression.
        { "abc abc", [new ELinkData("abc", Color.blue, null) { start = 4, @end = -1 }], [(0, 2, true)] },
        // A link that finds nothing has no data; the next one still searches after the last found link.
        { "one two one", [Link("one"), Link("none"), Link("one")], [(0, 2, true), (0, 0, false), (8, 10, true)] },
        // An empty match is no match: "x*" matches only emptily here.
        { "abc", [Link("x*"), Link("b")], [(0, 0, false), (1, 1, true)] },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void LinksTakeTheirRangeOrTheFirstMatchAfterThePreviousLink(string text, ELinkData[] datas, (int, int, bool)[] expected)
    {
        Text.SetEText(text, datas);
        Assert.Equal(expected, Text.Links.Select(l => (l.Start, l.End, l.Data is not null)));
        Assert.All(Text.Links.Where(l => l.Data is not null), l => Assert.Same(datas[Text.Links.ToList().IndexOf(l)], l.Data));
    }

    [Fact]
    public void LinkCharactersTakeTheLinkColourAndOnlyInteractableLinksGetBoxesAndClicks()
    {
        var clicks = new List<(int, object?)>();
        Text.OnLinkClick = (key, obj) => clicks.Add((key, obj));
        Text.SetEText("go north or go south", [Link("north", "N", interactable: false), Link("south", "S"), Link("west", "W")]);
        Settle();

        var quads = Quads(Text);
        Assert.All(quads[3..8], q => Assert.All(q, v => Assert.Equal(Blue, v.color)));
        Assert.All(quads[15..20], q => Assert.All(q, v => Assert.Equal(Blue, v.color)));
        Assert.All(quads[0..3], q => Assert.All(q, v => Assert.Equal(Black, v.color)));
        Assert.Empty(Text.Links[0].Boxes);
        Assert.Equal(5, Text.Links[1].Boxes.Count);
        Assert.Empty(Text.Links[2].Boxes);
        // Each box is its character's quad: corner at the bottom-left vertex.
        var o = quads[15];
        Assert.Equal(new Rect(o[3].position.X, o[3].position.Y, o[1].position.X - o[0].position.X, o[0].position.Y - o[3].position.Y), Text.Links[1].Boxes[0]);

        Click(ScreenOf(Text, Text.Links[1].Boxes[2].center));
        Click(ScreenOf(Text, Center(quads[5])));
        Click(ScreenOf(Text, Center(quads[0])));
        Assert.Equal([(1, (object?)"S")], clicks);
    }

    [Fact]
    public void UnderlinesRunUnderEachDrawnLinkAndAWrappedLinkGetsOnePerLine()
    {
        // 120 wide: spaces do not break, so the line breaks inside the link "bbbbbb cccccc" (characters 3 to 15).
        var narrow = NewText("Narrow", new Vector2(120, 100));
        narrow.SetEText("aa bbbbbb cccccc dd", [Link("aa", drawLine: false), Link("b+.c+")]);
        Settle();
        var generator = narrow.cachedTextGenerator;
        Assert.True(generator.lineCount >= 2, $"{generator.lineCount} lines");
        var wrap = generator.lines[1].StartCharIdx;
        Assert.InRange(wrap, 5, 15);

        var quads = Quads(narrow);
        var characters = (generator.vertexCount - 4) / 4;
        Assert.Equal(characters + 2, quads.Length);
        var lines = quads[characters..];
        (float Left, float Right) Span(int first, int last) => (quads[first][3].position.X, quads[last][2].position.X);
        Assert.Equal(Span(3, wrap - 1), (lines[0][3].position.X, lines[0][2].position.X));
        Assert.Equal(Span(wrap, 15), (lines[1][3].position.X, lines[1][2].position.X));
        for (var i = 0; i < 2; i++)
        {
            var line = generator.lines[i];
            var bottom = line.TopY - line.Height;
            Assert.Equal(bottom - 1f, lines[i][3].position.Y, 3);
            Assert.Equal(bottom + 0.5f, lines[i][0].position.Y, 3);
            Assert.All(lines[i], v => Assert.Equal(Blue, v.color));
        }
    }

    [Fact]
    public void ALinkStartingPastTheVisibleCharactersEndsOnlyItsOwnUnderline()
    {
        // Room for one line: the first link sits on the truncated second line, the second link on the first.
        var small = NewText("Small", new Vector2(400, 20));
        small.SetEText("keep this\nlost line", [new ELinkData("", Color.blue, null) { start = 10, @end = 13 }, new ELinkData("", Color.blue, null) { start = 0, @end = 3 }]);
        Settle();
        var characters = (small.cachedTextGenerator.vertexCount - 4) / 4;
        Assert.Equal(10, characters);
        var quads = Quads(small);
        Assert.Equal(characters + 1, quads.Length);
        Assert.Equal(quads[0][3].position.X, quads[^1][3].position.X);
        Assert.Equal(quads[3][2].position.X, quads[^1][2].position.X);
    }

    [Fact]
    public void SettingTheSameTextAgainRebuildsSoThatBoxesFollowAResizedElement()
    {
        Text.SetEText("tap here", [Link("here")]);
        Settle();
        var before = Text.Links[0].Boxes[0];
        Text.rectTransform.sizeDelta = new Vector2(200, 60);
        Text.alignment = TextAnchor.MiddleCenter;
        Text.SetEText("tap here", [Link("here")]);
        Settle();
        Assert.NotEqual(before, Text.Links[0].Boxes[0]);
        Assert.Equal(Center(Quads(Text)[4]).X, Text.Links[0].Boxes[0].center.X, 3);
    }

    private static Vector2 Center(UIVertex[] quad) =>
        new((quad[0].position.X + quad[1].position.X) / 2f, (quad[0].position.Y + quad[3].position.Y) / 2f);
}
