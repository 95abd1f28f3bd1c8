namespace Kiln.Engine.Rendering;

/// <summary>Draw order: sorting order, then far to near, then creation order and item.</summary>
internal readonly struct DrawRecordOrder : IComparer<DrawRecord>
{
    public int Compare(DrawRecord a, DrawRecord b)
    {
        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder < b.SortingOrder ? -1 : 1;
        }
        if (a.Depth != b.Depth)
        {
            return a.Depth > b.Depth ? -1 : 1;
        }
        if (a.Order != b.Order)
        {
            return a.Order < b.Order ? -1 : 1;
        }
        return a.Item.CompareTo(b.Item);
    }
}
