using System.Numerics;
using System.Runtime.CompilerServices;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>
/// Lines up the active children of a plain transform along <see cref="dir"/>, each taking the size its layout
/// element reports (or <see cref="size"/>), starting where <see cref="childAlignment"/> says. Runs only when called.
/// </summary>
/// <remarks>
/// A pass keeps what it found: the active children and their elements (until the transform's children change), the
/// elements' reports (until an element says it changed) and the positions it worked out (until a report, the
/// direction or the alignment changes). A later pass with nothing changed only puts back children moved since.
/// </remarks>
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

    private const int PlaceBlock = 8;

    [LuaMember] public Vector3 size = new(1f, 0f, 0f);
    [LuaMember] public Vector3 dir = new(1f, 0f, 0f);
    [LuaMember] public TFLEChildAlignment childAlignment = TFLEChildAlignment.Center;

    // The active children in order, with their elements' reports and positions; the text elements among them.
    private Slot[] slots = [];
    private int placed;
    private int[] withElements = [];
    private int elementCount;
    private TFLayoutEnementText[] texts = [];
    private int textCount;

    // What the slots were taken from: the transform, its children's count of changes, the elements' count of
    // changes and the plain children's size; then what their positions were worked out with.
    private Transform? collectedFrom;
    private int childrenVersion;
    private int elementChanges;
    private Vector3 plainSize;
    private Vector4 sumSize;
    private bool positioned;
    private Vector3 positionedDir;
    private TFLEChildAlignment positionedAlignment;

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
        if (!ReferenceEquals(tf, collectedFrom) || tf.childrenVersion != childrenVersion)
        {
            Collect(tf);
        }
        else
        {
            Refresh();
        }
        if (positioned && VectorBits.Same(dir, positionedDir) && childAlignment == positionedAlignment)
        {
            PutBack();
        }
        else
        {
            Place();
        }
    }

    // Takes the active children and their elements' reports anew.
    private void Collect(Transform tf)
    {
        var count = tf.childCount;
        if (slots.Length < count)
        {
            slots = new Slot[Math.Max(count, slots.Length * 2)];
        }
        var before = placed;
        if (withElements.Length < count)
        {
            withElements = new int[slots.Length];
        }
        placed = 0;
        elementCount = 0;
        textCount = 0;
        plainSize = size;
        for (var i = 0; i < count; i++)
        {
            var child = tf.GetChild(i);
            if (!child.gameObject.activeSelf)
            {
                continue;
            }
            ref var slot = ref slots[placed++];
            slot.Child = child;
            slot.Element = child.GetComponent<TFLayoutEnementBase>();
            if (slot.Element is not null)
            {
                withElements[elementCount++] = placed - 1;
            }
            if (slot.Element is TFLayoutEnementText text)
            {
                text.Watch();
                AddText(text);
            }
            Measure(ref slot);
        }
        if (before > placed)
        {
            Array.Clear(slots, placed, before - placed);
        }
        Array.Clear(texts, textCount, texts.Length - textCount);
        collectedFrom = tf;
        childrenVersion = tf.childrenVersion;
        elementChanges = TFLayoutEnementBase.Changes;
        Sum();
    }

    // Asks again the elements that changed since their report was taken, and gives plain children a new size.
    private void Refresh()
    {
        var table = texts;
        for (var i = 0; i < textCount; i++)
        {
            table[i].Watch();
        }
        var newSize = !VectorBits.Same(size, plainSize);
        if (elementChanges == TFLayoutEnementBase.Changes && !newSize)
        {
            return;
        }
        elementChanges = TFLayoutEnementBase.Changes;
        plainSize = size;
        var changed = false;
        var line = slots.AsSpan(0, placed);
        if (newSize)
        {
            for (var i = 0; i < line.Length; i++)
            {
                if (line[i].Element is null)
                {
                    Measure(ref line[i]);
                    changed = true;
                }
            }
        }
        foreach (var index in withElements.AsSpan(0, elementCount))
        {
            ref var slot = ref line[index];
            if (slot.Element!.Version != slot.Version)
            {
                Measure(ref slot);
                changed = true;
            }
        }
        if (changed)
        {
            Sum();
        }
    }

    private void Measure(ref Slot slot)
    {
        var element = slot.Element;
        if (element is null)
        {
            slot.Size = new Vector4(plainSize, 0f);
            slot.Offset = Vector4.Zero;
        }
        else
        {
            slot.Version = element.Version;
            slot.Size = new Vector4(element.GetSize(), 0f);
            slot.Offset = new Vector4(element.GetOffset(), 0f);
        }
    }

    // The sizes are added in child order, as a pass over the children would, so the total is the same to the bit.
    private void Sum()
    {
        var sum = Vector4.Zero;
        foreach (ref readonly var slot in slots.AsSpan(0, placed))
        {
            sum += slot.Size;
        }
        sumSize = sum;
        positioned = false;
    }

    // Works out every position from the start point and sets it, a few children at a time: the running position is
    // a chain of dependent additions, and the setters of one block run while the next block's chain is worked out.
    // Each setter is a call, across which a running position kept in a register would be stored and read back.
    private void Place()
    {
        var tempPos = childAlignment switch
        {
            TFLEChildAlignment.Middle => new Vector4(0f, -sumSize.Y * 0.5f, 0f, 0f),
            TFLEChildAlignment.Center => new Vector4(-sumSize.X * 0.5f, 0f, 0f, 0f),
            _ => Vector4.Zero,
        };
        var half = new Vector4(dir * 0.5f, 0f);
        var line = slots.AsSpan(0, placed);
        for (var from = 0; from < line.Length; from += PlaceBlock)
        {
            var end = Math.Min(from + PlaceBlock, line.Length);
            tempPos = Advance(line[from..end], tempPos, half);
            for (var i = from; i < end; i++)
            {
                line[i].Child!.localPosition = line[i].Position;
            }
        }
        positionedDir = dir;
        positionedAlignment = childAlignment;
        positioned = true;
    }

    // Out of line, so that the loop of setters keeps its counters in registers. Four-wide values: a three-wide one
    // is stored in two parts and read back whole, which stalls the read.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Vector4 Advance(Span<Slot> block, Vector4 tempPos, Vector4 half)
    {
        for (var i = 0; i < block.Length; i++)
        {
            ref var slot = ref block[i];
            var childOffset = slot.Size * half;
            tempPos += childOffset;
            slot.Position = (tempPos + slot.Offset).AsVector3();
            tempPos += childOffset;
        }
        return tempPos;
    }

    // Nothing the positions depend on changed: only children moved since the last pass are set again.
    private void PutBack()
    {
        foreach (ref readonly var slot in slots.AsSpan(0, placed))
        {
            var child = slot.Child!;
            if (!VectorBits.Same(child.localPosition, slot.Position))
            {
                child.localPosition = slot.Position;
            }
        }
    }

    private void AddText(TFLayoutEnementText text)
    {
        if (textCount == texts.Length)
        {
            Array.Resize(ref texts, Math.Max(4, textCount * 2));
        }
        texts[textCount++] = text;
    }

    // One active child: its transform, its element (none: a plain child) and the report taken from it, and the
    // position the last placing gave it.
    private struct Slot
    {
        public Transform? Child;
        public TFLayoutEnementBase? Element;
        public int Version;
        public Vector4 Size;
        public Vector4 Offset;
        public Vector3 Position;
    }
}
