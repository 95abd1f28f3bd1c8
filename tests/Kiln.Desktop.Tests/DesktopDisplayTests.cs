using Kiln.Desktop.Rendering;
using Kiln.Desktop.Tests.Rendering;
using Kiln.Desktop.Windowing;
using Kiln.Engine.Rendering;

namespace Kiln.Desktop.Tests;

[Collection(GlCollection.Name)]
public class DesktopDisplayTests(GlContextFixture gl)
{
    private static readonly WindowOptions Offscreen = new() { Title = "Kiln display test", Width = 48, Height = 32, Hidden = true, VideoDriver = "offscreen" };

    [GlFact]
    public void The_gl_renderer_opens_a_window_with_a_gl_device_of_its_drawable_size()
    {
        var (name, size, drawsPixels, hasWindow) = gl.RunWithoutWindow(() =>
        {
            using var display = DesktopDisplay.Open(Offscreen, RendererKind.Gl);
            return (display.Device.Name, (display.Device.BackBufferWidth, display.Device.BackBufferHeight), display.Device.DrawsPixels, display.Window is not null);
        });

        Assert.Equal("gl", name);
        Assert.Equal((48, 32), size);
        Assert.True(drawsPixels && hasWindow);
    }

    [GlFact]
    public void A_window_that_cannot_be_opened_falls_back_to_the_null_device_with_a_log_line()
    {
        var lines = new List<string>();

        var (device, hasWindow) = gl.RunWithoutWindow(() =>
        {
            using var display = DesktopDisplay.Open(Offscreen with { VideoDriver = "no-such-driver" }, RendererKind.Gl, lines.Add);
            return (display.Device, display.Window is not null);
        });

        Assert.IsType<NullRenderDevice>(device);
        Assert.False(hasWindow);
        Assert.StartsWith("Failed to initialise video 'no-such-driver': ", Assert.Single(lines));
        Assert.EndsWith("; drawing with the null renderer.", lines[0]);
    }

    [Fact]
    public void The_null_renderer_opens_no_window()
    {
        using var display = DesktopDisplay.Open(Offscreen, RendererKind.Null);

        Assert.Null(display.Window);
        Assert.Equal(("null", 48, 32), (display.Device.Name, display.Device.BackBufferWidth, display.Device.BackBufferHeight));
    }
}
