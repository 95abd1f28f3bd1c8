using System.Numerics;

namespace Kiln.Engine.Physics;

/// <summary>
/// The live colliders of one kind (3D or 2D): a slot per collider with a generation, so hits can name a collider
/// by number, and a bounding-volume tree refreshed only for colliders whose transform or shape changed.
/// </summary>
internal sealed class ColliderSet<T>(float margin)
    where T : class, IPhysicsBody
{
    private readonly List<T> moved = [];
    private readonly Stack<int> freeSlots = new();
    private T?[] items = new T?[16];
    private int[] generations = new int[16];
    private int used;

    public AabbTree Tree { get; } = new();

    public int Count { get; private set; }

    public void Add(T body)
    {
        var slot = freeSlots.Count > 0 ? freeSlots.Pop() : used++;
        if (slot == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref generations, generations.Length * 2);
        }
        items[slot] = body;
        generations[slot]++;
        body.Slot = slot;
        body.Refresh(out var min, out var max);
        body.Leaf = Tree.Insert(min, max, slot, margin);
        Count++;
    }

    public void Remove(T body)
    {
        if (body.Slot < 0)
        {
            return;
        }
        Tree.Remove(body.Leaf);
        items[body.Slot] = null;
        generations[body.Slot]++;
        freeSlots.Push(body.Slot);
        body.Slot = -1;
        body.Leaf = -1;
        Count--;
    }

    /// <summary>Queues a registered collider for a refresh before the next query.</summary>
    public void MarkMoved(T body)
    {
        if (body.Slot >= 0 && !body.Queued)
        {
            body.Queued = true;
            moved.Add(body);
        }
    }

    /// <summary>Refreshes the colliders that changed since the last query.</summary>
    public void Sync()
    {
        if (moved.Count == 0)
        {
            return;
        }
        for (var i = 0; i < moved.Count; i++)
        {
            var body = moved[i];
            body.Queued = false;
            if (body.Slot >= 0)
            {
                body.Refresh(out var min, out var max);
                Tree.Move(body.Leaf, min, max, margin);
            }
        }
        moved.Clear();
    }

    public T Get(int slot) => items[slot]!;

    public int GenerationOf(int slot) => generations[slot];

    /// <summary>The collider a hit names, or none when it has gone since.</summary>
    public T? Find(int slot, int generation) =>
        (uint)slot < (uint)used && generations[slot] == generation ? items[slot] : null;

    public static bool Valid(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
