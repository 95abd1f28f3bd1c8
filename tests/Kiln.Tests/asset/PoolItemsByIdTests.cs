/*
 * Tests the pool's table from an object's instance ID to its item, using 300 items. The table is
 * filled past its starting size, one entry is replaced, and then everything is removed in random
 * order while a separate set tracks what must still be found.
 */
using Kiln.Asset;
using Kiln.Engine.Objects;
using Kiln.Tests.Support;

namespace Kiln.Tests.Asset;

public sealed class PoolItemsByIdTests : FrameworkTest
{
    [Fact]
    public void ItemsStayFoundThroughGrowthAndAnyOrderOfRemoval()
    {
        var table = new AssetPool.ItemsById();
        var park = new AssetPool.ParkedObjects();
        // Objects with children take identity numbers in strides, as pooled templates do.
        var items = Enumerable.Range(0, 300).Select(i =>
        {
            var go = new GameObject($"o{i}");
            // Gives the objects 0, 1, 2 or 3 children in turn, so the instance IDs of the items
            // are unevenly spaced.
            for (var c = 0; c < i % 4; c++)
            {
                new GameObject("c").transform.SetParent(go.transform);
            }
            return new AssetPool.AssetPoolItem("p", go, park);
        }).ToList();
        foreach (var item in items)
        {
            table.Set(item);
        }
        // This item has the same object as items[0] and so the same ID: it must take that entry
        // over, leaving the count at 300.
        var replacement = new AssetPool.AssetPoolItem("q", items[0].Go, park);
        table.Set(replacement);
        items[0] = replacement;
        Assert.Equal(items.Count, table.Count);
        Assert.False(table.TryGet(new GameObject("stranger").GetInstanceID(), out _));

        var present = new HashSet<AssetPool.AssetPoolItem>(items);
        foreach (var item in items.OrderBy(_ => Random.Shared.Next()).ToList())
        {
            Assert.True(table.Remove(item.Go.GetInstanceID(), out var removed));
            Assert.Same(item, removed);
            Assert.False(table.Remove(item.Go.GetInstanceID(), out _));
            present.Remove(item);
            // Looking up every remaining item after each removal shows at once if removing one
            // entry made another unreachable.
            Assert.All(present, p => Assert.True(table.TryGet(p.Go.GetInstanceID(), out var found) && ReferenceEquals(found, p)));
            // With 150 items left, the array must hold exactly those. Both sides are sorted by ID
            // because the table promises no order here.
            if (present.Count == items.Count / 2)
            {
                Assert.Equal(present.OrderBy(p => p.Go.GetInstanceID()), table.ToArray().OrderBy(p => p.Go.GetInstanceID()));
            }
        }
        Assert.Equal(0, table.Count);
        Assert.Empty(table.ToArray());
    }
}
