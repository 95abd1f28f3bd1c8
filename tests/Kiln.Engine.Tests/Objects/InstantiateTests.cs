/*
 * Checks what Instantiate copies, what it leaves out and when the clone's scripts wake. The tests
 * build a small object tree, clone it and compare the clone with the original, using nested script
 * types as probes. Holder carries many kinds of field, Part is a target for references, and
 * Watcher records what it can see at the moment of its Awake. References into the cloned tree must
 * point at the clone's own parts, and those leading out of it must stay as they are.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Tests.Objects;

public sealed class InstantiateTests : EngineTest
{
    [Fact]
    public void CloneCopiesSerialisableStateAndRemapsReferencesInsideTheTree()
    {
        // Not part of the cloned tree, so references to it must come through unchanged.
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        root.layer = 5;
        root.tag = "Player";
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var childPart = child.AddComponent<Part>();
        childPart.Count = 7;
        var holder = root.AddComponent<Holder>();
        holder.Number = 42;
        holder.Text = "hello";
        holder.Mode = Mode.Second;
        holder.Tint = Color.red;
        holder.Offset = new Vector3(4, 5, 6);
        holder.Values = [1, 2, 3];
        holder.Names = ["x", "y"];
        holder.Inside = childPart;
        holder.InsideObject = child;
        holder.Outside = outside;
        // The null slot checks that empty elements keep their place.
        holder.Parts = [childPart, null];
        holder.Objects = [child, outside];
        // These three fields test the selection rules: a private field marked SerializeField is
        // copied, a public one marked NonSerialized is not, and neither is a plain private one.
        holder.SetHidden(9);
        holder.Skipped = 5;
        holder.SetUnmarked(11);
        holder.enabled = false;

        var clone = EngineObject.Instantiate(root);

        var cloneHolder = clone.GetComponent<Holder>()!;
        var cloneChild = clone.transform.Find("child")!.gameObject;
        var clonePart = cloneChild.GetComponent<Part>()!;
        Assert.NotSame(root, clone);
        // The clone keeps the exact name, with nothing appended.
        Assert.Equal(("root", 5, "Player"), (clone.name, clone.layer, clone.tag));
        Assert.Equal(new Vector3(1, 2, 3), cloneChild.transform.localPosition);
        Assert.Equal(7, clonePart.Count);
        Assert.Equal((42, "hello", Mode.Second, Color.red, new Vector3(4, 5, 6)),
            (cloneHolder.Number, cloneHolder.Text, cloneHolder.Mode, cloneHolder.Tint, cloneHolder.Offset));
        Assert.Equal([1, 2, 3], cloneHolder.Values!);
        // Arrays and lists must be new containers, or a change to the clone's values would also
        // alter the original.
        Assert.NotSame(holder.Values, cloneHolder.Values);
        Assert.Equal(["x", "y"], cloneHolder.Names);
        Assert.NotSame(holder.Names, cloneHolder.Names);
        // References to parts of the tree are redirected to the matching parts of the clone.
        Assert.Same(clonePart, cloneHolder.Inside);
        Assert.Same(cloneChild, cloneHolder.InsideObject);
        Assert.Same(outside, cloneHolder.Outside);
        Assert.Equal([clonePart, null], cloneHolder.Parts);
        // Redirection is decided per element: the child becomes the cloned child, while the
        // outside object stays the same.
        Assert.Equal([cloneChild, outside], cloneHolder.Objects);
        Assert.Equal(9, cloneHolder.Hidden);
        // The original holds 5 and 11 in these fields, and the clone has the default 0.
        Assert.Equal(0, cloneHolder.Skipped);
        Assert.Equal(0, cloneHolder.Unmarked);
        Assert.False(cloneHolder.enabled);
        // Cloning must not redirect the original's own references.
        Assert.Same(childPart, holder.Inside);
    }

    [Fact]
    public void TheClonesLifecycleRunsOnceTheWholeTreeIsBuilt()
    {
        var root = new GameObject("root");
        // Kept inactive while it is put together, so the original's Awake also runs with Target
        // already set.
        root.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var part = child.AddComponent<Part>();
        part.Count = 3;
        var watcher = root.AddComponent<Watcher>();
        watcher.Target = part;
        root.SetActive(true);

        var clone = EngineObject.Instantiate(root);

        // In its awake the clone already sees its clone target with the copied count.
        var cloneWatcher = clone.GetComponent<Watcher>()!;
        // -1 would mean that Awake ran before Target was assigned, and 0 that it ran before Count
        // was copied.
        Assert.Equal(3, cloneWatcher.CountSeenInAwake);
        Assert.True(cloneWatcher.TargetWasInsideClone);
    }

    [Fact]
    public void CloneUnderAParentKeepsLocalValuesOrTheWorldPose()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var original = new GameObject("original").transform;
        original.position = new Vector3(1, 2, 3);

        // The parent sits at x = 10. By default the local position (1, 2, 3) is kept, which puts
        // the clone at x = 11 in the world. Passing true keeps the world position instead.
        var local = EngineObject.Instantiate(original, parent);
        var world = EngineObject.Instantiate(original, parent, true);
        var placed = EngineObject.Instantiate(original.gameObject, new Vector3(0, 5, 0), Rotations.Euler(0, 90, 0));

        Assert.Same(parent, local.parent);
        Assert.Equal(new Vector3(11, 2, 3), local.position);
        Assert.Equal(new Vector3(1, 2, 3), world.position);
        Assert.Equal(new Vector3(0, 5, 0), placed.transform.position);
        // The overload with a position and rotation takes no parent, so the clone becomes a root
        // of the active scene.
        Assert.Null(placed.transform.parent);
        Assert.Contains(placed, SceneGraph.activeScene.GetRootGameObjects());
    }

    [Fact]
    public void InactivePartsStayInactiveAndAsleep()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        // Switched off before the Watcher is added, so Awake has not run on the original either.
        child.SetActive(false);
        child.AddComponent<Watcher>();

        var clone = EngineObject.Instantiate(root);

        var cloneChild = clone.transform.GetChild(0).gameObject;
        Assert.False(cloneChild.activeSelf);
        Assert.False(cloneChild.GetComponent<Watcher>()!.AwakeRan);
        // The clone's first activation must still deliver the Awake that was held back.
        cloneChild.SetActive(true);
        Assert.True(cloneChild.GetComponent<Watcher>()!.AwakeRan);
    }

    [Fact]
    public void InstantiatingAComponentReturnsItsCloneAndADestroyedOriginalIsRefused()
    {
        var go = new GameObject("go");
        var part = go.AddComponent<Part>();
        part.Count = 2;

        // Passing a component clones its whole game object and returns the matching component of
        // the clone.
        var clone = EngineObject.Instantiate(part);

        Assert.NotSame(part, clone);
        Assert.Equal(2, clone.Count);
        Assert.NotSame(go, clone.gameObject);
        // Takes effect at once, so no frame is needed before the original is refused.
        EngineObject.DestroyImmediate(go);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(go));
    }

    public enum Mode
    {
        First,
        Second,
    }

    public sealed class Part : ScriptBehaviour
    {
        public int Count;
    }

    /// <summary>
    /// Has a field for each kind of value the copy treats differently: plain values, containers,
    /// references into and out of the tree, and fields left out by attribute or visibility.
    /// </summary>
    public sealed class Holder : ScriptBehaviour
    {
        public int Number;
        public string? Text;
        public Mode Mode;
        public Color Tint;
        public Vector3 Offset;
        public int[]? Values;
        public List<string>? Names;
        public Part? Inside;
        public GameObject? InsideObject;
        public GameObject? Outside;
        public Part?[]? Parts;
        public List<GameObject>? Objects;
        /// <summary>
        /// A public field would be copied, and this attribute prevents it.
        /// </summary>
        [NonSerialized]
        public int Skipped;
        /// <summary>
        /// The attribute brings a private field into the copy. The read-only property lets the test
        /// see it.
        /// </summary>
        [SerializeField]
        private int hidden;
        private int unmarked;

        public int Hidden => hidden;

        public int Unmarked => unmarked;

        public void SetHidden(int value) => hidden = value;

        public void SetUnmarked(int value) => unmarked = value;
    }

    public sealed class Watcher : ScriptBehaviour
    {
        public Part? Target;
        /// <summary>
        /// Left out of the copy so that the clone reports its own Awake and not the original's. The
        /// same holds for the two flags below.
        /// </summary>
        [NonSerialized]
        public int CountSeenInAwake = -1;
        [NonSerialized]
        public bool TargetWasInsideClone;
        [NonSerialized]
        public bool AwakeRan;

        protected override void Awake()
        {
            AwakeRan = true;
            if (Target is not null)
            {
                CountSeenInAwake = Target.Count;
                // True just when Target lies below this object, which tells the clone's part from
                // the original's.
                TargetWasInsideClone = Target.transform.IsChildOf(transform);
            }
        }
    }
}
