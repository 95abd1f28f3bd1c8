using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>
/// Lines up the active children of a plain transform along <see cref="dir"/>, each taking the size its layout
/// element reports (or <see cref="size"/>), starting where <see cref="childAlignment"/> says. Runs only when called.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class TFLayoutGroup : ScriptBehaviour
{
    /// <summary>Where the line starts: at the origin, centred vertically, or centred horizontally.</summary>
    public enum TFLEChildAlignment
    {
        None = 0,
        Middle = 1,
        Center = 2,
    }

    [LuaMember] public Vector3 size = new(1f, 0f, 0f);
    [LuaMember] public Vector3 dir = new(1f, 0f, 0f);
    [LuaMember] public TFLEChildAlignment childAlignment = TFLEChildAlignment.Center;

    private Slot[] slots = [];
    private int generation = -1;

    /// <summary>The first layout group on <paramref name="tf"/> or below (inactive ones included) lays out; nothing without one.</summary>
    [LuaMember]
    public static void TryUpdate(Transform? tf)
    {
        if (tf is { IsDestroyed: false })
        {
            tf.GetComponentInChildren<TFLayoutGroup>(true)?.LocalUpdate();
        }
    }

    [LuaMember]
    public void LocalUpdate()
    {
        var tf = transform;
        var count = tf.childCount;
        if (slots.Length < count)
        {
            slots = new Slot[Math.Max(count, slots.Length * 2)];
        }
        // Each child's element is looked up once, and again only after the child at that place or any element changed.
        if (generation != TFLayoutEnementBase.Generation)
        {
            generation = TFLayoutEnementBase.Generation;
            Array.Clear(slots);
        }
        // The working values of the pass are locals: fields would be read again after every element's call. Sizes
        // and positions are added as four-wide vectors: a three-wide one kept on the stack across a call is stored
        // in two parts and read back whole, which stalls the read.
        var table = slots;
        var plainSize = new Vector4(size, 0f);
        var sumSize = Vector4.Zero;
        for (var i = 0; i < count; i++)
        {
            ref var slot = ref table[i];
            var child = tf.GetChild(i);
            slot.Placed = child.gameObject.activeSelf;
            if (!slot.Placed)
            {
                continue;
            }
            if (!ReferenceEquals(slot.Child, child))
            {
                slot.Child = child;
                slot.Element = child.GetComponent<TFLayoutEnementBase>();
            }
            var element = slot.Element;
            if (element is null)
            {
                slot.Size = plainSize;
                slot.Offset = Vector4.Zero;
            }
            else
            {
                slot.Size = new Vector4(element.GetSize(), 0f);
                slot.Offset = new Vector4(element.GetOffset(), 0f);
            }
            sumSize += slot.Size;
        }
        var tempPos = childAlignment switch
        {
            TFLEChildAlignment.Middle => new Vector4(0f, -sumSize.Y * 0.5f, 0f, 0f),
            TFLEChildAlignment.Center => new Vector4(-sumSize.X * 0.5f, 0f, 0f, 0f),
            _ => Vector4.Zero,
        };
        var half = new Vector4(dir * 0.5f, 0f);
        for (var i = 0; i < count; i++)
        {
            ref readonly var slot = ref table[i];
            if (!slot.Placed)
            {
                continue;
            }
            var childOffset = slot.Size * half;
            tempPos += childOffset;
            slot.Child!.localPosition = (tempPos + slot.Offset).AsVector3();
            tempPos += childOffset;
        }
    }

    // One child's place in the pass: whether it is laid out, its element (kept between passes) and what it reported.
    private struct Slot
    {
        public Transform? Child;
        public TFLayoutEnementBase? Element;
        public Vector4 Size;
        public Vector4 Offset;
        public bool Placed;
    }
}
