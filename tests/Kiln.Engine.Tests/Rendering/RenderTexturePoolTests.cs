using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Rendering;

public class RenderTexturePoolTests
{
    [Fact]
    public void A_released_texture_is_handed_out_again_for_the_same_size_depth_and_format_only()
    {
        var pool = new RenderTexturePool();
        var first = pool.Get(64, 32, 24, RenderTextureFormat.Default);
        var second = pool.Get(64, 32, 24, RenderTextureFormat.Default);
        Assert.NotSame(first, second);
        Assert.True(first.isTemporary);

        pool.Release(first);

        Assert.NotSame(first, pool.Get(64, 32, 0, RenderTextureFormat.Default));
        Assert.NotSame(first, pool.Get(32, 64, 24, RenderTextureFormat.Default));
        Assert.NotSame(first, pool.Get(64, 32, 24, RenderTextureFormat.ARGB32));
        Assert.Same(first, pool.Get(64, 32, 24, RenderTextureFormat.Default));
        Assert.Equal(5, pool.Count);
    }

    [Fact]
    public void Textures_unused_for_longer_than_the_keep_time_are_destroyed_and_ones_in_use_are_kept()
    {
        var pool = new RenderTexturePool();
        var idle = pool.Get(16, 16, 0, RenderTextureFormat.Default);
        var busy = pool.Get(16, 16, 0, RenderTextureFormat.Default);
        pool.Release(idle);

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
    public void Releasing_a_texture_twice_or_one_that_is_not_temporary_changes_nothing()
    {
        var pool = new RenderTexturePool();
        var temp = pool.Get(8, 8, 0, RenderTextureFormat.Default);
        pool.Release(temp);
        pool.Release(temp);
        pool.Release(new RenderTexture(8, 8));

        Assert.Same(temp, pool.Get(8, 8, 0, RenderTextureFormat.Default));
        Assert.NotSame(temp, pool.Get(8, 8, 0, RenderTextureFormat.Default));
    }

    [Fact]
    public void The_static_entry_points_use_the_shared_pool()
    {
        var temp = RenderTexture.GetTemporary(123, 45, 16);
        RenderTexture.ReleaseTemporary(temp);

        Assert.Same(temp, RenderTexture.GetTemporary(123, 45, 16));
        Assert.Equal((123, 45, 16), (temp.width, temp.height, temp.depth));
        RenderTexture.ReleaseTemporary(temp);
    }
}
