/*
 * Checks that a singleton is made once, on first use, and stays null after SetNull.
 */
using Kiln.Base;

namespace Kiln.Tests.Core.Base;

public class SingletonTests
{
    /// <summary>
    /// Each test uses a type of its own, so clearing one singleton cannot disturb the test that
    /// counts the other.
    /// </summary>
    private sealed class Counted : Singleton<Counted>
    {
        public static int Made;

        public Counted() => Interlocked.Increment(ref Made);
    }

    private sealed class Cleared : Singleton<Cleared>;

    [Fact]
    public void InstanceIsMadeOnceOnFirstUse()
    {
        var first = Counted.Instance;
        Assert.NotNull(first);
        Assert.Same(first, Counted.Instance);
        Assert.Equal(1, Counted.Made);
    }

    [Fact]
    public void InstanceAfterSetNullIsNoneAndIsNotMadeAgain()
    {
        Assert.NotNull(Cleared.Instance);
        Cleared.SetNull();
        Assert.Null(Cleared.Instance);
        Assert.Null(Cleared.Instance);
    }
}
