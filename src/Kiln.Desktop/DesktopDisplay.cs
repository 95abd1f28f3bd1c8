using Kiln.Desktop.Platform;
using Kiln.Desktop.Rendering;
using Kiln.Desktop.Windowing;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Desktop;

/// <summary>
/// The window and its render device. When the window or its GL context cannot be had, the
/// display runs without a window on a null device and says so in the log.
/// </summary>
public sealed class DesktopDisplay : IDisposable
{
    private DesktopDisplay(Sdl3Window? window, IRenderDevice device)
    {
        this.Window = window;
        this.Device = device;
    }

    public Sdl3Window? Window { get; }
    public IRenderDevice Device { get; }

    /// <summary>Opens the display the renderer switch asks for (<see cref="EngineEnvironment.Renderer"/> unless given).</summary>
    public static DesktopDisplay Open(WindowOptions options, RendererKind? renderer = null, Action<string>? log = null)
    {
        log ??= Log.Warning;
        renderer ??= EngineEnvironment.Renderer;
        if (renderer == RendererKind.Null)
        {
            return new DesktopDisplay(null, new NullRenderDevice(options.Width, options.Height));
        }
        NativeHeapTuning.Apply();
        Sdl3Window? window = null;
        try
        {
            window = Sdl3Window.Create(options, log);
            var opened = window;
            var device = GlRenderDevice.Create(opened.GetProcAddress, () => opened.DrawableSize);
            BootTrace.Mark("render device ready");
            return new DesktopDisplay(window, device);
        }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or Silk.NET.Core.Loader.SymbolLoadingException)
        {
            window?.Dispose();
            log($"{ex.Message.TrimEnd('.')}; drawing with the null renderer.");
            return new DesktopDisplay(null, new NullRenderDevice(options.Width, options.Height));
        }
    }

    /// <summary>Shows the frame drawn into the back buffer.</summary>
    public void Present() => Window?.SwapBuffers();

    public void Dispose()
    {
        Device.Dispose();
        Window?.Dispose();
    }
}
