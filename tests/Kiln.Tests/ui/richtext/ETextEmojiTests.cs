/*
 * Checks how a rich text turns codes such as "#05" into placeholder characters with an Image child
 * laid over them. Each test passes a string to SetEText and calls Settle before it reads quads or
 * images, because the mesh is built in the first frame and the images follow in the second. Emojis
 * and Images run in parallel: the entry and the image at one index belong to the same code. The
 * second class runs the same string as the first test in a world without sprite 05, so that the
 * two show both outcomes of the sprite lookup.
 */
using System.Numerics;
using Kiln.Engine.UI;

namespace Kiln.Tests.UI.RichText;

public class ETextEmojiTests : RichTextTest
{
    [Fact]
    public void ACodeWithItsSpriteBecomesABlankPlaceholderUnderAnImageAtTheMiddleOfItsLine()
    {
        Text.SetEText("a #05 b", null);
        Assert.Equal("a #05 b", Text.sourceText);
        // SetEText converts the string at once, before any frame. One slash replaces each
        // character of the code, so character indices stay the same, and spaces become no-break
        // spaces.
        Assert.Equal("a\u00A0///\u00A0b", Text.text);
        Settle();

        var emoji = Assert.Single(Text.Emojis);
        // Start and End are both inclusive: "a" is 0, the space 1, and the code covers 2 to 4.
        Assert.Equal(("05", 2, 4, true, true), (emoji.Name, emoji.Start, emoji.End, emoji.AssetExist, emoji.Active));
        var generator = Text.cachedTextGenerator;
        var line = generator.lines[0];
        // The middle placeholder is character 3. With four vertices per character its quad is
        // vertices 12 to 15, and their average is its centre.
        var middle = generator.verts.Skip(3 * 4).Take(4).Aggregate(Vector3.Zero, (sum, v) => sum + v.position) / 4f;
        var image = Assert.IsType<Image>(Text.Images[0]);
        Assert.True(image.enabled);
        Assert.Equal("05", image.gameObject.name);
        Assert.Equal("05", image.sprite!.name);
        Assert.Same(Text.transform, image.transform.parent);
        Assert.False(image.raycastTarget);
        Assert.Equal(new Vector3(middle.X, line.TopY - (line.Height / 2f), 0f), image.transform.localPosition);
        var side = (int)(line.Height * 1.1f);
        Assert.True(side > 16, $"side {side}");
        Assert.Equal(new Vector2(side, side), image.rectTransform.sizeDelta);

        // The three placeholder quads sample nothing; the letters around them keep their glyphs.
        var quads = Quads(Text);
        Assert.Equal(7, quads.Length);
        Assert.All(quads[2..5], q => Assert.All(q, v => Assert.Equal(Vector2.Zero, v.uv0)));
        Assert.Contains(quads[0], v => v.uv0 != Vector2.Zero);
        Assert.Contains(quads[6], v => v.uv0 != Vector2.Zero);
    }

    [Fact]
    public void ImagesAreReusedByKeyAndThoseOfCodesGoneOrUnshownAreDisabled()
    {
        Text.SetEText("#01 #02 #03", null);
        Settle();
        // The copy keeps the image references, so later steps can tell a reused image from a new
        // one.
        var first = Text.Images.ToArray();
        Assert.Equal(3, first.Length);
        Assert.All(first, i => Assert.True(i!.enabled));
        Assert.Equal(["01", "02", "03"], first.Select(i => i!.sprite!.name));

        Text.SetEText("x #04", null);
        Settle();
        Assert.Same(first[0], Text.Images[0]);
        Assert.Equal("04", first[0]!.sprite!.name);
        Assert.Equal("04", first[0]!.gameObject.name);
        Assert.True(first[0]!.enabled);
        Assert.False(first[1]!.enabled);
        Assert.False(first[2]!.enabled);
        Assert.Equal(new Vector3(Text.Emojis[0].Pos.X, Text.Emojis[0].Pos.Y, 0f), first[0]!.transform.localPosition);

        // A code whose sprite is missing stays as written, and its key's image is disabled.
        Text.SetEText("#77 #02", null);
        Settle();
        Assert.Equal("#77\u00A0///", Text.text);
        Assert.False(Text.Emojis[0].Active);
        // The missing code still takes index 0, so "#02" has index 1 and uses the second image
        // again.
        Assert.False(first[0]!.enabled);
        Assert.True(first[1]!.enabled);
        Assert.Equal(3, Text.Images.Count);
    }

    [Fact]
    public void AnEmojiWhoseMiddleCharacterHasNoQuadIsNotShown()
    {
        // One line of room: the code on the second line is truncated away.
        var small = NewText("Small", new Vector2(400, 20));
        small.SetEText("#01\n#02", null);
        Settle();
        Assert.Equal([true, false], small.Emojis.Select(e => e.Active));
        Assert.True(small.Images[0]!.enabled);
        // The slot exists but holds null, not a disabled image, since this code has never been
        // shown.
        Assert.Null(small.Images[1]);
    }
}

public class ETextWithoutSpriteTests() : RichTextTest(withSprite05: false)
{
    [Fact]
    public void ACodeWithoutItsSpriteStaysAsWrittenAndShowsNoImage()
    {
        Text.SetEText("a #05 b", null);
        Settle();
        Assert.Equal("a\u00A0#05\u00A0b", Text.text);
        var emoji = Assert.Single(Text.Emojis);
        Assert.Equal(("05", 2, 4, false, false), (emoji.Name, emoji.Start, emoji.End, emoji.AssetExist, emoji.Active));
        Assert.Null(Text.Images[0]);
        Assert.Equal(0, Text.transform.childCount);
        // The same three quads that are blank when the sprite exists now sample glyphs, so "#05"
        // is drawn as text.
        Assert.All(Quads(Text)[2..5], q => Assert.Contains(q, v => v.uv0 != Vector2.Zero));
    }
}
