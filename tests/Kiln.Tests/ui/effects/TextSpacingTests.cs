/*
 * Checks that character spacing shifts each glyph sideways according to its place on its line and
 * the text's alignment. The same label is read before and after the component is added, and the
 * two streams are compared entry by entry.
 */
using Kiln.Engine.UI;

namespace Kiln.Tests.UI.Effects;

public sealed class TextSpacingTests : MeshEffectTest
{
    // Spacing 2; the shift of each character of the string, NaN for a line break (it draws nothing).
    public static TheoryData<string, TextAnchor, float[]> Spacings => new()
    {
        { "abc", TextAnchor.UpperLeft, [0, 2, 4] },
        { "abc", TextAnchor.MiddleRight, [-4, -2, 0] },
        { "abc", TextAnchor.LowerCenter, [-2, 0, 2] },
        { "a", TextAnchor.MiddleCenter, [0] },
        // Characters count from the start of each line.
        { "ab\ncd", TextAnchor.UpperLeft, [0, 2, float.NaN, 0, 2] },
        { "ab\ncd", TextAnchor.UpperRight, [-2, 0, float.NaN, -2, 0] },
        { "ab\ncde", TextAnchor.UpperCenter, [-1, 1, float.NaN, -2, 0, 2] },
    };

    [Theory]
    [MemberData(nameof(Spacings))]
    public void CharactersMoveBySpacingPerCharacterBeforeThemOnTheirLine(string content, TextAnchor anchor, float[] shifts)
    {
        var text = Label(content, anchor);
        var plain = Stream(text);
        text.gameObject.AddComponent<TextSpacing>().textSpacing = 2;
        var spaced = Stream(text);

        Assert.Equal(plain.Count, spaced.Count);
        // A line break also takes six entries, so character k starts at entry 6k even on later
        // lines.
        Assert.Equal(content.Length * 6, spaced.Count);
        for (var k = 0; k < content.Length; k++)
        {
            // Nothing visible is drawn for a break, so its shift is left open.
            if (float.IsNaN(shifts[k]))
                continue;
            for (var i = 6 * k; i < (6 * k) + 6; i++)
            {
                Assert.Equal(shifts[k], spaced[i].position.X - plain[i].position.X, 3);
                Assert.Equal(plain[i].position.Y, spaced[i].position.Y);
            }
        }
    }

    /// <summary>
    /// An image has no characters or lines to count, so its vertices must stay put even with a
    /// spacing set.
    /// </summary>
    [Fact]
    public void WithoutATextNothingMoves()
    {
        var box = Box(new System.Numerics.Vector2(100, 50));
        var plain = Stream(box);
        box.gameObject.AddComponent<TextSpacing>().textSpacing = 5;
        Assert.Equal(plain.Select(v => v.position), Stream(box).Select(v => v.position));
    }
}
