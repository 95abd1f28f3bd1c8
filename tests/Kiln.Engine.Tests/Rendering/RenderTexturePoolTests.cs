/*
 * Checks how temporary render textures are lent, returned and finally destroyed. Get reuses a
 * released texture only if size, depth and format all match, and otherwise creates a new one;
 * Release makes a texture available again, and AdvanceFrame ages those lying idle. The tests use
 * their own pool except for the last, which goes through the static methods of RenderTexture and
 * the pool behind them.
 */
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Rendering;

public class RenderTexturePoolTests
{
    [Fact]
    public void AReleasedTextureIsHandedOutAgainForTheSameSizeDepthAndFormatOnly()
    {
        var pool = new RenderTexturePool();
        var first = pool.Get(64, 32, 24, RenderTextureFormat.Default);
        var second = pool.Get(64, 32, 24, RenderTextureFormat.Default);
        Assert.NotSame(first, second);
        Assert.True(first.isTemporary);

        pool.Release(first);

        // Each of these three requests differs from the released texture in one respect: depth,
        // swapped width and height, or format.
        Assert.NotSame(first, pool.Get(64, 32, 0, RenderTextureFormat.Default));
        Assert.NotSame(first, pool.Get(32, 64, 24, RenderTextureFormat.Default));
        Assert.NotSame(first, pool.Get(64, 32, 24, RenderTextureFormat.ARGB32));
        Assert.Same(first, pool.Get(64, 32, 24, RenderTextureFormat.Default));
        // The count includes textures in use: the first two plus the three mismatches make five,
        // and the last request reused one of them.
        Assert.Equal(5, pool.Count);
    }

    [Fact]
    public void TexturesUnusedForLongerThanTheKeepTimeAreDestroyedAndOnesInUseAreKept()
    {
        var pool = new RenderTexturePool();
        var idle = pool.Get(16, 16, 0, RenderTextureFormat.Default);
        var busy = pool.Get(16, 16, 0, RenderTextureFormat.Default);
        pool.Release(idle);

        // After exactly KeepFrames frames an idle texture still lives; the one further
        // AdvanceFrame below is what destroys it.
        for (var i = 0; i < RenderTexturePool.KeepFrames; i++)
        {
            pool.AdvanceFrame();
        }
        Assert.False(idle.IsDestroyed);
        pool.AdvanceFrame();

        Assert.True(idle.IsDestroyed);
        Assert.False(busy.IsDestroyed);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void ReleasingATextureTwiceOrOneThatIsNotTemporaryChangesNothing()
    {
        var pool = new RenderTexturePool();
        var temp = pool.Get(8, 8, 0, RenderTextureFormat.Default);
        pool.Release(temp);
        // If the second release listed the texture again, two later requests would both receive it
        // and draw over each other. The two Get calls at the end rule that out.
        pool.Release(temp);
        pool.Release(new RenderTexture(8, 8));

        Assert.Same(temp, pool.Get(8, 8, 0, RenderTextureFormat.Default));
        Assert.NotSame(temp, pool.Get(8, 8, 0, RenderTextureFormat.Default));
    }

    [Fact]
    public void TheStaticEntryPointsUseTheSharedPool()
    {
        var temp = RenderTexture.GetTemporary(123, 45, 16);
        RenderTexture.ReleaseTemporary(temp);

        Assert.Same(temp, RenderTexture.GetTemporary(123, 45, 16));
        Assert.Equal((123, 45, 16), (temp.width, temp.height, temp.depth));
        // The shared pool outlives this test, so the texture is returned and does not stay marked
        // as in use.
        RenderTexture.ReleaseTemporary(temp);
    }
}
