using System.Collections.Concurrent;
using Kiln.Desktop.Rendering;
using Kiln.Desktop.Windowing;

namespace Kiln.Desktop.Tests.Rendering;

/// <summary>
/// One offscreen SDL window with a GL 3.3 context, owned by a thread of its own: every GL and
/// SDL call of the tests runs there through <see cref="Run{T}"/>.
/// </summary>
public sealed class GlContextFixture : IDisposable
{
    public const int Size = 64;

    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private Sdl3Window? window;
    private GlRenderDevice? device;

    public GlContextFixture()
    {
        thread = new Thread(() =>
        {
            foreach (var action in work.GetConsumingEnumerable())
            {
                action();
            }
        })
        { IsBackground = true, Name = "GL tests" };
        thread.Start();
    }

    public List<string> Log { get; } = [];

    /// <summary>Runs work on the GL thread with the device (opened on first use) and returns its result.</summary>
    public T Run<T>(Func<GlRenderDevice, T> work) => RunOnThread(() => work(Device()));

    /// <summary>Runs work on the GL thread without opening the device.</summary>
    public T RunOnThread<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        this.work.Add(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        if (!done.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("GL work did not finish within 60 s.");
        }
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Runs work on the GL thread with the window and device closed (and SDL's video part shut); the next <see cref="Run{T}"/> reopens them.</summary>
    public T RunWithoutWindow<T>(Func<T> work) => RunOnThread(() =>
    {
        device?.Dispose();
        window?.Dispose();
        device = null;
        window = null;
        return work();
    });

    public void Dispose()
    {
        work.Add(() =>
        {
            device?.Dispose();
            window?.Dispose();
        });
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
    }

    private GlRenderDevice Device()
    {
        if (device is null)
        {
            var options = new WindowOptions { Title = "Kiln GL tests", Width = Size, Height = Size, Hidden = true, VideoDriver = "offscreen" };
            this.window = Sdl3Window.Create(options, Log.Add);
            var window = this.window;
            device = GlRenderDevice.Create(window.GetProcAddress, () => window.DrawableSize);
            device.Log = Log.Add;
        }
        device.InvalidateStateCache();
        return device;
    }
}
