/*
 * Checks that a rich text call either takes effect as a whole or changes nothing. A good call sets
 * up links, emojis, images and a click box, and snapshots of them are compared after a call that
 * fails on a bad link description. The failure shows up through OnError and the error log instead
 * of an exception reaching the caller. The last test covers the end of the element's life, when
 * callbacks and content are released.
 */
namespace Kiln.Tests.UI.RichText;

public class ETextFailureTests : RichTextTest
{
    /// <summary>
    /// Each row holds a fragment expected in the logged message and the pattern that causes it.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "Invalid pattern", "([" },
        // Nested repetition over a long run without a match backtracks far beyond the time-out.
        { "timed out", @"^(\w+\s?)*$" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedCallKeepsTextLinksEmojisAndClicksAndCallsOnError(string reason, string pattern)
    {
        var errors = 0;
        var clicks = new List<int>();
        Text.OnError = () => errors++;
        Text.OnLinkClick = (key, _) => clicks.Add(key);
        Text.SetEText("hi #01 there", [Link("there")]);
        Settle();
        var links = Text.Links.ToArray();
        var emojis = Text.Emojis.ToArray();
        // Taken before the failing call, so that the later click lands where the old link was
        // drawn.
        var box = Text.Links[0].Boxes[1];
        var mesh = Quads(Text).Length;

        // The closing "!" keeps the nested pattern from ever matching up to the end, which forces
        // it to try the many ways of splitting the words.
        var hostile = string.Concat(Enumerable.Repeat("word ", 40)) + "!";
        // The valid link comes first, so the failure happens with one good description already in
        // the list; none of it may show up in Links.
        Text.SetEText(hostile + " #02", [Link("word"), Link(pattern)]);
        Settle();

        Assert.Equal(1, errors);
        Assert.Equal("hi #01 there", Text.sourceText);
        Assert.Equal("hi\u00A0///\u00A0there", Text.text);
        Assert.Equal(links, Text.Links);
        // In the converted text "hi" is 0 to 1, the placeholders are 3 to 5 and "there" is 7 to
        // 11.
        Assert.Equal((7, 11), (Text.Links[0].Start, Text.Links[0].End));
        Assert.Equal(emojis, Text.Emojis);
        Assert.Equal("01", Text.Emojis[0].Name);
        Assert.Equal("01", Text.Images[0]!.sprite!.name);
        Assert.Single(Text.Images);
        Assert.Equal(mesh, Quads(Text).Length);
        Assert.Contains(Errors, e => e.StartsWith("Failed to set rich text 'Rich': ", StringComparison.Ordinal) && e.Contains(reason, StringComparison.Ordinal));
        Click(ScreenOf(Text, box.center));
        Assert.Equal([0], clicks);

        // The next good call takes effect as usual.
        Text.SetEText("plain", null);
        Assert.Equal(("plain", 0, 0), (Text.text, Text.Links.Count, Text.Emojis.Count));
    }

    [Fact]
    public void ANoneLinkDescriptionFailsTheCall()
    {
        var errors = 0;
        Text.OnError = () => errors++;
        Text.SetEText("first", null);
        Text.SetEText("second", [null!]);
        Assert.Equal((1, "first"), (errors, Text.text));
    }

    [Fact]
    public void DestroyingTheElementDropsItsCallbacksAndContent()
    {
        Text.OnError = () => { };
        Text.OnLinkClick = (_, _) => { };
        Text.SetEText("a #01 b", [Link("b")]);
        Settle();
        // Destruction is immediate, so the checks need no frame in between.
        Kiln.Engine.Objects.EngineObject.DestroyImmediate(Text);
        Assert.Null(Text.OnError);
        Assert.Null(Text.OnLinkClick);
        Assert.Empty(Text.Links);
        Assert.Empty(Text.Emojis);
        Assert.Empty(Text.Images);
    }
}
