/*
 * Opens a display with the GL and null renderers and checks which device and window result,
 * including the fallback when the video driver cannot start. The two GL cases run through the
 * fixture's RunWithoutWindow and hand plain results back, so their assertions run after the
 * display is disposed.
 */
using Kiln.Desktop.Rendering;
using Kiln.Desktop.Tests.Rendering;
using Kiln.Desktop.Windowing;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Desktop.Tests;

[Collection(GlCollection.Name)]
public class DesktopDisplayTests(GlContextFixture gl)
{
    private static readonly WindowOptions Offscreen = new() { Title = "Kiln display test", Width = 48, Height = 32, Hidden = true, VideoDriver = "offscreen" };

    [GlFact]
    public void TheGlRendererOpensAWindowWithAGlDeviceOfItsDrawableSize()
    {
        // Sizes and flags are read while the display is still open, because the using declaration
        // disposes it when the lambda returns.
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
    public void AWindowThatCannotBeOpenedFallsBackToTheNullDeviceWithALogLine()
    {
        var lines = new List<string>();

        var (device, hasWindow) = gl.RunWithoutWindow(() =>
        {
            using var display = DesktopDisplay.Open(Offscreen with { VideoDriver = "no-such-driver" }, RendererKind.Gl, lines.Add);
            // The device is already disposed when it reaches the caller, so only its type is
            // examined there.
            return (display.Device, display.Window is not null);
        });

        Assert.IsType<NullRenderDevice>(device);
        Assert.False(hasWindow);
        Assert.StartsWith("Failed to initialise video 'no-such-driver': ", Assert.Single(lines));
        Assert.EndsWith("; drawing with the null renderer.", lines[0]);
    }

    [Fact]
    public void TheNullRendererOpensNoWindow()
    {
        using var display = DesktopDisplay.Open(Offscreen, RendererKind.Null);

        Assert.Null(display.Window);
        // With no window to measure, the back buffer size comes from the options, 48 by 32.
        Assert.Equal(("null", 48, 32), (display.Device.Name, display.Device.BackBufferWidth, display.Device.BackBufferHeight));
    }
}
