/*
 * Checks the static text helpers of StringUtil against tables of input and expected output: URI
 * escaping and its reverse, MD5 digests, float parsing and array access with a default. No state
 * is shared, so the tests can run in any order.
 */
using Kiln.Util;

namespace Kiln.Tests.Core.Util;

public class StringUtilTests
{
    [Theory]
    [InlineData("AZaz09-_.~!*'()", "AZaz09-_.~!*'()")]
    [InlineData("a b+c&d=e/f", "a%20b%2Bc%26d%3De%2Ff")]
    [InlineData("é中", "%C3%A9%E4%B8%AD")]
    [InlineData("", "")]
    public void URIEscape(string text, string escaped)
    {
        // Escaping goes by UTF-8 bytes, so one character can give several escapes: é is C3 A9 and
        // becomes %C3%A9.
        Assert.Equal(escaped, StringUtil.URIEscape(text));
        Assert.Equal(text, StringUtil.UIRUnescape(escaped));
    }

    [Fact]
    public void URIEscapeRejectsTextsOf32767CharactersOrMore()
    {
        Assert.Equal(32766, StringUtil.URIEscape(new string('a', 32766)).Length);
        Assert.Throws<ArgumentException>(() => StringUtil.URIEscape(new string('a', 32767)));
    }

    /// <summary>
    /// A percent sign without two hex digits after it is kept and scanning goes on: "%zz%41" keeps
    /// "%zz" and still turns "%41" into "A". A plus sign is not read as a space.
    /// </summary>
    [Theory]
    [InlineData("a+b", "a+b")]
    [InlineData("%c3%a9", "é")]
    [InlineData("100%", "100%")]
    [InlineData("%4", "%4")]
    [InlineData("%zz%41", "%zzA")]
    [InlineData("中%20文", "中 文")]
    public void UIRUnescapeLeavesWhatIsNotAnEscape(string text, string expected) =>
        Assert.Equal(expected, StringUtil.UIRUnescape(text));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    public void MD5OfUtf8Bytes(string text, string digest) => Assert.Equal(digest, StringUtil.GetMD5HashCode(text));

    [Fact]
    public void ToFloatsIsLocaleIndependent()
    {
        Assert.Equal([1.5f, -2000f, 0.25f], StringUtil.ToFloats(["1.5", "-2e3", " .25 "]));
        // One bad item fails the whole call.
        Assert.Throws<FormatException>(() => StringUtil.ToFloats(["1", "1,5"]));
    }

    /// <summary>
    /// Both 2 and -1 lie outside the two-item array and give the default.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(2, "def")]
    [InlineData(-1, "def")]
    public void SafeGet(int index, string expected) => Assert.Equal(expected, StringUtil.SafeGet(["a", "b"], index, "def"));
}
