using System.Numerics;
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

    // The slots whose elements told this group of a change since the last pass. An element another group took as
    // well tells only one of them: both then ask all their elements after any change anywhere.
    private int[] changedSlots = [];
    private int changedCount;
    private bool askAll;
    private bool sharesElements;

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
            changedSlots = new int[slots.Length];
        }
        changedCount = 0;
        askAll = false;
        sharesElements = false;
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
            slot.Queued = false;
            if (slot.Element is { } element)
            {
                withElements[elementCount++] = placed - 1;
                if (element.Group is { } other && !ReferenceEquals(other, this) && other.Holds(element))
                {
                    sharesElements = true;
                    other.sharesElements = true;
                }
                element.Group = this;
                element.Slot = placed - 1;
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
        foreach (var index in changedSlots.AsSpan(0, changedCount))
        {
            ref var slot = ref line[index];
            slot.Queued = false;
            changed |= MeasureIfChanged(ref slot);
        }
        changedCount = 0;
        if (askAll || sharesElements)
        {
            foreach (var index in withElements.AsSpan(0, elementCount))
            {
                changed |= MeasureIfChanged(ref line[index]);
            }
        }
        askAll = false;
        if (changed)
        {
            Sum();
        }
    }

    // An element tells of its change; one that is not where this group keeps it makes the next pass ask them all.
    internal void ElementChanged(TFLayoutEnementBase element, int index)
    {
        if (index >= placed || !ReferenceEquals(slots[index].Element, element))
        {
            askAll = true;
            return;
        }
        ref var slot = ref slots[index];
        if (!slot.Queued)
        {
            slot.Queued = true;
            changedSlots[changedCount++] = index;
        }
    }

    private bool Holds(TFLayoutEnementBase element) =>
        element.Slot < placed && ReferenceEquals(slots[element.Slot].Element, element);

    private bool MeasureIfChanged(ref Slot slot)
    {
        if (slot.Element!.Version == slot.Version)
        {
            return false;
        }
        Measure(ref slot);
        return true;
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

    // Each slot keeps the sizes of the children before it. They are added four children at a time: within a block
    // the partial sums do not wait on the running total, so the chain of dependent additions is a quarter as long.
    // A pass from scratch adds in the same order, so a kept total and a new group's agree to the bit.
    private void Sum()
    {
        var line = slots.AsSpan(0, placed);
        var run = Vector4.Zero;
        var i = 0;
        for (; i + 4 <= line.Length; i += 4)
        {
            var one = line[i].Size;
            var two = one + line[i + 1].Size;
            var three = two + line[i + 2].Size;
            line[i].Before = run;
            line[i + 1].Before = run + one;
            line[i + 2].Before = run + two;
            line[i + 3].Before = run + three;
            run += three + line[i + 3].Size;
        }
        for (; i < line.Length; i++)
        {
            line[i].Before = run;
            run += line[i].Size;
        }
        sumSize = run;
        positioned = false;
    }

    // A child sits past the children before it, at half its own size, moved by its offset: no position waits on
    // another's.
    private void Place()
    {
        var start = childAlignment switch
        {
            TFLEChildAlignment.Middle => new Vector4(0f, -sumSize.Y * 0.5f, 0f, 0f),
            TFLEChildAlignment.Center => new Vector4(-sumSize.X * 0.5f, 0f, 0f, 0f),
            _ => Vector4.Zero,
        };
        var step = new Vector4(dir, 0f);
        var half = step * 0.5f;
        foreach (ref var slot in slots.AsSpan(0, placed))
        {
            var position = (start + slot.Before * step + slot.Size * half + slot.Offset).AsVector3();
            slot.Position = position;
            slot.Child!.localPosition = position;
        }
        positionedDir = dir;
        positionedAlignment = childAlignment;
        positioned = true;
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

    // One active child: its transform, its element (none: a plain child) and the report taken from it, the sizes of the
    // children before it, and the position the last placing gave it.
    private struct Slot
    {
        public Transform? Child;
        public TFLayoutEnementBase? Element;
        public int Version;
        public bool Queued;
        public Vector4 Size;
        public Vector4 Before;
        public Vector4 Offset;
        public Vector3 Position;
    }
}
