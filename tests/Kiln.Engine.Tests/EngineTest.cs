using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests;

/// <summary>Base of tests that need an engine world: a fresh headless host per test.</summary>
public abstract class EngineTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected EngineTest()
    {
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
