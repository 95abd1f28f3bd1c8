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

    private Vector3[] sizes = [];
    private Vector3[] offsets = [];
    private bool[] placed = [];
    private Transform?[] looked = [];
    private TFLayoutEnementBase?[] elements = [];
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
        if (sizes.Length < count)
        {
            sizes = new Vector3[Math.Max(count, sizes.Length * 2)];
            offsets = new Vector3[sizes.Length];
            placed = new bool[sizes.Length];
            looked = new Transform?[sizes.Length];
            elements = new TFLayoutEnementBase?[sizes.Length];
        }
        // Each child's element is looked up once, and again only after the child at that place or any element changed.
        if (generation != TFLayoutEnementBase.Generation)
        {
            generation = TFLayoutEnementBase.Generation;
            Array.Clear(looked);
        }
        // The working values of the pass are locals: fields holding objects would cost a write barrier per child.
        var sumSize = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            var child = tf.GetChild(i);
            placed[i] = child.gameObject.activeSelf;
            if (!placed[i])
            {
                continue;
            }
            if (!ReferenceEquals(looked[i], child))
            {
                looked[i] = child;
                elements[i] = child.GetComponent<TFLayoutEnementBase>();
            }
            var element = elements[i];
            sizes[i] = element is null ? size : element.GetSize();
            offsets[i] = element is null ? Vector3.Zero : element.GetOffset();
            sumSize += sizes[i];
        }
        var tempPos = childAlignment switch
        {
            TFLEChildAlignment.Middle => new Vector3(0f, -sumSize.Y * 0.5f, 0f),
            TFLEChildAlignment.Center => new Vector3(-sumSize.X * 0.5f, 0f, 0f),
            _ => Vector3.Zero,
        };
        for (var i = 0; i < count; i++)
        {
            if (!placed[i])
            {
                continue;
            }
            var childOffset = sizes[i] * 0.5f * dir;
            tempPos += childOffset;
            tf.GetChild(i).localPosition = tempPos + offsets[i];
            tempPos += childOffset;
        }
    }
}
