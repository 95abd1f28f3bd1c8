using Kiln.Desktop.Services;
using Kiln.Desktop.Tests.Rendering;

namespace Kiln.Desktop.Tests.Services;

[Collection(GlCollection.Name)]
public class SdlServicesTests(GlContextFixture gl)
{
    [GlFact]
    public void Clipboard_text_set_through_SDL_reads_back()
    {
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
    public void Only_web_and_mail_links_are_handed_to_the_system(string url, bool allowed)
    {
        Assert.Equal(allowed, SdlUrlOpener.IsAllowed(url));
    }

    [Fact]
    public void A_refused_link_is_not_opened_and_says_why()
    {
        var lines = new List<string>();

        Assert.False(SdlUrlOpener.Open("file:///bin/sh", lines.Add));

        Assert.Equal(["Failed to open URL 'file:///bin/sh': only http, https and mailto links are opened."], lines);
    }
}
