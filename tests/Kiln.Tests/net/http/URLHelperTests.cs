/*
 * Checks how URLHelper fills bracketed names and which URLs it hands on to the system. The helper
 * is a shared instance and SystemOpener is static, so the constructor and Dispose reset both
 * around each test. While a test runs, the opener just adds the URL to a list, so nothing is
 * really opened.
 */
using Kiln.Base;

namespace Kiln.Tests.Net.Http;

[Collection(nameof(URLHelperTests))]
public class URLHelperTests : IDisposable
{
    private readonly URLHelper helper = URLHelper.Instance!;
    private readonly List<string> opened = [];

    public URLHelperTests()
    {
        helper.ClearVars();
        URLHelper.SystemOpener = opened.Add;
    }

    public void Dispose()
    {
        helper.ClearVars();
        URLHelper.SystemOpener = null;
    }

    [Fact]
    public void MixReplacesEveryBracketedNameWithItsEscapedValue()
    {
        helper.Set("id", "a b");
        helper.Set("zone", "1");
        helper.Set("unused", "x");

        // A name may occur more than once, a set name need not occur at all, and '[other]', which
        // has no value, stays in its brackets.
        Assert.Equal("http://h/a%20b/1?u=a%20b&v=[other]", helper.Mix("http://h/[id]/[zone]?u=[id]&v=[other]"));

        helper.UnSet("id");
        Assert.Equal("http://h/[id]/1", helper.Mix("http://h/[id]/[zone]"));
        helper.ClearVars();
        Assert.Equal("http://h/[zone]", helper.Mix("http://h/[zone]"));
    }

    [Theory]
    [InlineData("https://example.invalid/p?q=[id]", "https://example.invalid/p?q=a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert([id])", null)]
    [InlineData("[id]", null)]
    public void OpenHandsOnlyHttpAndHttpsUrlsToTheSystem(string url, string? expected)
    {
        helper.Set("id", "a b");

        helper.Open(url);

        Assert.Equal(expected is null ? [] : [expected], opened);
    }
}
