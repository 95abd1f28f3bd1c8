namespace Kiln.Engine.Rendering;

/// <summary>Draw order: sorting order, then far to near, then creation order and item.</summary>
internal readonly struct DrawRecordOrder : IComparer<DrawRecord>
{
    public int Compare(DrawRecord a, DrawRecord b)
    {
        if (a.sortingOrder != b.sortingOrder)
        {
            return a.sortingOrder < b.sortingOrder ? -1 : 1;
        }
        if (a.depth != b.depth)
        {
            return a.depth > b.depth ? -1 : 1;
        }
        if (a.order != b.order)
        {
            return a.order < b.order ? -1 : 1;
        }
        return a.item.CompareTo(b.item);
    }
}
