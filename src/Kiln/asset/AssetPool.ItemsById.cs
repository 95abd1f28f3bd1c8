using System.Diagnostics.CodeAnalysis;

namespace Kiln.Asset;

public partial class AssetPool
{
    /// <summary>
    /// The pool's objects by identity number: an open-addressing table whose slots hold the number and the item
    /// themselves, so a give-back finds its item in one probe of one array. Identity numbers come in runs with a
    /// stride (an object's components take numbers too), so they are spread by a multiplicative hash.
    /// </summary>
    internal sealed class ItemsById
    {
        private const int InitialCapacity = 16;

        private Slot[] slots = new Slot[InitialCapacity];
        private int shift = 32 - 4;
        private int count;

        public int Count => count;

        public bool TryGet(int id, [NotNullWhen(true)] out AssetPoolItem? item)
        {
            item = slots[IndexOf(id)].Item;
            return item is not null;
        }

        public bool Contains(int id) => TryGet(id, out _);

        /// <summary>Adds the item under its object's number, replacing any item held under it.</summary>
        public void Set(AssetPoolItem item)
        {
            if ((count + 1) * 2 > slots.Length)
            {
                Grow();
            }
            if (!Place(item.Go.GetInstanceID(), item))
            {
                count++;
            }
        }

        public bool Remove(int id, [NotNullWhen(true)] out AssetPoolItem? item)
        {
            var mask = slots.Length - 1;
            var hole = IndexOf(id);
            item = slots[hole].Item;
            if (item is null)
            {
                return false;
            }
            // Backward shift: later slots of the run that may sit in the hole move into it, so probes stay unbroken.
            for (var next = (hole + 1) & mask; slots[next].Item is not null; next = (next + 1) & mask)
            {
                var home = Home(slots[next].Id);
                if (((next - home) & mask) >= ((next - hole) & mask))
                {
                    slots[hole] = slots[next];
                    hole = next;
                }
            }
            slots[hole] = default;
            count--;
            return true;
        }

        /// <summary>Every item, as a copy that stays valid while the table changes.</summary>
        public AssetPoolItem[] ToArray()
        {
            var all = new AssetPoolItem[count];
            var n = 0;
            foreach (var slot in slots)
            {
                if (slot.Item is not null)
                {
                    all[n++] = slot.Item;
                }
            }
            return all;
        }

        public void Clear()
        {
            Array.Clear(slots);
            count = 0;
        }

        private int Home(int id) => (int)(((uint)id * 0x9E3779B9u) >> shift);

        // The slot holding the number, or the empty slot that ends its probe run.
        private int IndexOf(int id)
        {
            var table = slots;
            var mask = table.Length - 1;
            var i = Home(id);
            while (table[i].Item is not null && table[i].Id != id)
            {
                i = (i + 1) & mask;
            }
            return i;
        }

        // True when the number was there already.
        private bool Place(int id, AssetPoolItem item)
        {
            var i = IndexOf(id);
            var replaced = slots[i].Item is not null;
            slots[i] = new Slot(id, item);
            return replaced;
        }

        private void Grow()
        {
            var old = slots;
            slots = new Slot[old.Length * 2];
            shift--;
            foreach (var slot in old)
            {
                if (slot.Item is not null)
                {
                    Place(slot.Id, slot.Item);
                }
            }
        }

        private readonly record struct Slot(int Id, AssetPoolItem? Item);
    }
}
