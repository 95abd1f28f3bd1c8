/*
 * Checks clipboard access through SDL and the rule for which links may be opened. The clipboard
 * test works in a delegate run by the shared GL fixture and asserts on the values it returns; the
 * link tests call the opener directly.
 */
using Kiln.Desktop.Services;
using Kiln.Desktop.Tests.Rendering;

namespace Kiln.Desktop.Tests.Services;

[Collection(GlCollection.Name)]
public class SdlServicesTests(GlContextFixture gl)
{
    [GlFact]
    public void ClipboardTextSetThroughSDLReadsBack()
    {
        // SetText must run before the tuple is built, as HasText and GetText read back what it
        // stored; the check mark covers non-ASCII text.
        var text = gl.Run(_ =>
        {
            SdlClipboard.SetText("Kiln ✓ clipboard");
            return (SdlClipboard.HasText, SdlClipboard.GetText());
        });

        Assert.Equal((true, "Kiln ✓ clipboard"), text);
    }

    [Theory]
    [InlineData("https://example.org/page?q=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("steam://run/1", false)]
    [InlineData("relative/path", false)]
    [InlineData("", false)]
    public void OnlyWebAndMailLinksAreHandedToTheSystem(string url, bool allowed)
    {
        Assert.Equal(allowed, SdlUrlOpener.IsAllowed(url));
    }

    [Fact]
    public void ARefusedLinkIsNotOpenedAndSaysWhy()
    {
        // Collects what Open reports; comparing the whole list also fails on an extra message.
        var lines = new List<string>();

        Assert.False(SdlUrlOpener.Open("file:///bin/sh", lines.Add));

        Assert.Equal(["Failed to open URL 'file:///bin/sh': only http, https and mailto links are opened."], lines);
    }
}
