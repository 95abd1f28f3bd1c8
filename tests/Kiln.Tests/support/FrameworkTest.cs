using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Tests.Support;

/// <summary>Base of tests that need an engine world: a fresh headless host per test, stepped by hand.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected FrameworkTest(EngineOptions? options = null)
    {
        Host = new HeadlessHost(options);
    }

    protected HeadlessHost Host { get; }

    /// <summary>Runs one frame of <paramref name="seconds"/> (one sixtieth by default).</summary>
    protected void Step(float seconds = Frame) => Host.Step(seconds);

    protected static T Attach<T>(string name = "go") where T : Component => new GameObject(name).AddComponent<T>();

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
