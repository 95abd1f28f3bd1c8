using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Tests.Objects;

public sealed class InstantiateTests : EngineTest
{
    [Fact]
    public void CloneCopiesSerialisableStateAndRemapsReferencesInsideTheTree()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        root.layer = 5;
        root.tag = "Player";
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var childPart = child.AddComponent<Part>();
        childPart.count = 7;
        var holder = root.AddComponent<Holder>();
        holder.number = 42;
        holder.text = "hello";
        holder.mode = Mode.Second;
        holder.tint = Color.red;
        holder.offset = new Vector3(4, 5, 6);
        holder.values = [1, 2, 3];
        holder.names = ["x", "y"];
        holder.inside = childPart;
        holder.insideObject = child;
        holder.outside = outside;
        holder.parts = [childPart, null];
        holder.objects = [child, outside];
        holder.SetHidden(9);
        holder.skipped = 5;
        holder.SetUnmarked(11);
        holder.enabled = false;

        var clone = EngineObject.Instantiate(root);

        var cloneHolder = clone.GetComponent<Holder>()!;
        var cloneChild = clone.transform.Find("child")!.gameObject;
        var clonePart = cloneChild.GetComponent<Part>()!;
        Assert.NotSame(root, clone);
        Assert.Equal(("root", 5, "Player"), (clone.name, clone.layer, clone.tag));
        Assert.Equal(new Vector3(1, 2, 3), cloneChild.transform.localPosition);
        Assert.Equal(7, clonePart.count);
        Assert.Equal((42, "hello", Mode.Second, Color.red, new Vector3(4, 5, 6)),
            (cloneHolder.number, cloneHolder.text, cloneHolder.mode, cloneHolder.tint, cloneHolder.offset));
        Assert.Equal([1, 2, 3], cloneHolder.values!);
        Assert.NotSame(holder.values, cloneHolder.values);
        Assert.Equal(["x", "y"], cloneHolder.names);
        Assert.NotSame(holder.names, cloneHolder.names);
        Assert.Same(clonePart, cloneHolder.inside);
        Assert.Same(cloneChild, cloneHolder.insideObject);
        Assert.Same(outside, cloneHolder.outside);
        Assert.Equal([clonePart, null], cloneHolder.parts);
        Assert.Equal([cloneChild, outside], cloneHolder.objects);
        Assert.Equal(9, cloneHolder.Hidden);
        Assert.Equal(0, cloneHolder.skipped);
        Assert.Equal(0, cloneHolder.Unmarked);
        Assert.False(cloneHolder.enabled);
        Assert.Same(childPart, holder.inside);
    }

    [Fact]
    public void TheClonesLifecycleRunsOnceTheWholeTreeIsBuilt()
    {
        var root = new GameObject("root");
        root.SetActive(false);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var part = child.AddComponent<Part>();
        part.count = 3;
        var watcher = root.AddComponent<Watcher>();
        watcher.target = part;
        root.SetActive(true);

        var clone = EngineObject.Instantiate(root);

        // In its awake the clone already sees its clone target with the copied count.
        var cloneWatcher = clone.GetComponent<Watcher>()!;
        Assert.Equal(3, cloneWatcher.countSeenInAwake);
        Assert.True(cloneWatcher.targetWasInsideClone);
    }

    [Fact]
    public void CloneUnderAParentKeepsLocalValuesOrTheWorldPose()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var original = new GameObject("original").transform;
        original.position = new Vector3(1, 2, 3);

        var local = EngineObject.Instantiate(original, parent);
        var world = EngineObject.Instantiate(original, parent, true);
        var placed = EngineObject.Instantiate(original.gameObject, new Vector3(0, 5, 0), Rotations.Euler(0, 90, 0));

        Assert.Same(parent, local.parent);
        Assert.Equal(new Vector3(11, 2, 3), local.position);
        Assert.Equal(new Vector3(1, 2, 3), world.position);
        Assert.Equal(new Vector3(0, 5, 0), placed.transform.position);
        Assert.Null(placed.transform.parent);
        Assert.Contains(placed, SceneGraph.activeScene.GetRootGameObjects());
    }

    [Fact]
    public void InactivePartsStayInactiveAndAsleep()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.SetActive(false);
        child.AddComponent<Watcher>();

        var clone = EngineObject.Instantiate(root);

        var cloneChild = clone.transform.GetChild(0).gameObject;
        Assert.False(cloneChild.activeSelf);
        Assert.False(cloneChild.GetComponent<Watcher>()!.awoken);
        cloneChild.SetActive(true);
        Assert.True(cloneChild.GetComponent<Watcher>()!.awoken);
    }

    [Fact]
    public void InstantiatingAComponentReturnsItsCloneAndADestroyedOriginalIsRefused()
    {
        var go = new GameObject("go");
        var part = go.AddComponent<Part>();
        part.count = 2;

        var clone = EngineObject.Instantiate(part);

        Assert.NotSame(part, clone);
        Assert.Equal(2, clone.count);
        Assert.NotSame(go, clone.gameObject);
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
        public int count;
    }

    public sealed class Holder : ScriptBehaviour
    {
        public int number;
        public string? text;
        public Mode mode;
        public Color tint;
        public Vector3 offset;
        public int[]? values;
        public List<string>? names;
        public Part? inside;
        public GameObject? insideObject;
        public GameObject? outside;
        public Part?[]? parts;
        public List<GameObject>? objects;
        [NonSerialized]
        public int skipped;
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
        public Part? target;
        [NonSerialized]
        public int countSeenInAwake = -1;
        [NonSerialized]
        public bool targetWasInsideClone;
        [NonSerialized]
        public bool awoken;

        protected override void Awake()
        {
            awoken = true;
            if (target is not null)
            {
                countSeenInAwake = target.count;
                targetWasInsideClone = target.transform.IsChildOf(transform);
            }
        }
    }
}
