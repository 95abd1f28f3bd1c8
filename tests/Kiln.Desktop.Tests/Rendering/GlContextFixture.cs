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

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private Sdl3Window? _window;
    private GlRenderDevice? _device;

    public GlContextFixture()
    {
        _thread = new Thread(() =>
        {
            foreach (var action in _work.GetConsumingEnumerable())
            {
                action();
            }
        })
        { IsBackground = true, Name = "GL tests" };
        _thread.Start();
    }

    public List<string> log { get; } = [];

    /// <summary>Runs work on the GL thread with the device (opened on first use) and returns its result.</summary>
    public T Run<T>(Func<GlRenderDevice, T> work) => RunOnThread(() => work(Device()));

    /// <summary>Runs work on the GL thread without opening the device.</summary>
    public T RunOnThread<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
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
        _device?.Dispose();
        _window?.Dispose();
        _device = null;
        _window = null;
        return work();
    });

    public void Dispose()
    {
        _work.Add(() =>
        {
            _device?.Dispose();
            _window?.Dispose();
        });
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }

    private GlRenderDevice Device()
    {
        if (_device is null)
        {
            var options = new WindowOptions { title = "Kiln GL tests", width = Size, height = Size, hidden = true, videoDriver = "offscreen" };
            _window = Sdl3Window.Create(options, log.Add);
            var window = _window;
            _device = GlRenderDevice.Create(window.GetProcAddress, () => window.drawableSize);
            _device.log = log.Add;
        }
        _device.InvalidateStateCache();
        return _device;
    }
}
