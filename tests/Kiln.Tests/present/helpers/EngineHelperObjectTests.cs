/*
 * Checks the helpers that build paths, search, copy, activate and destroy objects in a transform
 * tree. The constructor makes a small tree whose names are the keys for paths and searches, and
 * tests extend or dismantle it as they need, each on a fresh instance of the class. Deferred
 * destruction shows only after a Step, so where a test checks before or after one is part of what
 * it asserts. Missing or null input is mostly expected to give null, false or an empty path
 * instead of an exception.
 */
using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Helpers;

/// <summary>Creating, finding and destroying objects. Fixture: A / B / C, A / D (inactive) / E.</summary>
public class EngineHelperObjectTests : FrameworkTest
{
    private readonly Transform a, b, c, d, e;

    public EngineHelperObjectTests()
    {
        a = new GameObject("A").transform;
        b = Child(a, "B");
        c = Child(b, "C");
        d = Child(a, "D");
        e = Child(d, "E");
        // Only D's own flag is cleared. E keeps its flag set and is inactive just through its
        // parent, which the activity and search tests rely on.
        d.gameObject.SetActive(false);
    }

    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    [Fact]
    public void PathsRunFromTheRootDownToTheTarget()
    {
        // The root's own name is left out, so A to C gives "B/C". An empty path covers three
        // cases: the target is the root, it lies outside the root's branch, or either one is null.
        var cases = new (Transform? Root, Transform? Target, string Path)[]
        {
            (a, c, "B/C"), (a, b, "B"), (a, e, "D/E"), (b, c, "C"), (a, a, ""), (b, e, ""), (a, null, ""), (null, c, ""),
        };
        foreach (var (root, target, path) in cases)
            Assert.Equal(path, EngineHelper.ToTransformPath(root, target));
    }

    [Fact]
    public void SearchesFindTheFirstMatchDepthFirst()
    {
        // A second "C" directly under A, placed after B. The depth-first search goes down into B
        // before it gets here, so it must return the deeper one.
        var second = Child(a, "C");
        Assert.Same(c, EngineHelper.SearchTransform(a, "C"));
        Assert.Same(a, EngineHelper.SearchTransform(a, "A"));
        // E sits in an inactive branch; this search still finds it, unlike the lookup by name
        // alone at the end of the test.
        Assert.Same(e, EngineHelper.SearchTransform(a, "E"));
        Assert.Null(EngineHelper.SearchTransform(a, "Z"));
        Assert.Null(EngineHelper.SearchTransform(null, "A"));
        // This helper takes a path, not a name to search for, so "C" means the direct child.
        Assert.Same(second, EngineHelper.FindTransform(a, "C"));
        Assert.Same(c, EngineHelper.FindTransform(a, "B/C"));

        Assert.Same(a.gameObject, EngineHelper.FindRootGO("A"));
        // Names are matched with their case.
        Assert.Null(EngineHelper.FindRootGO("a"));
        Assert.Same(a, EngineHelper.FindTransformFromRoot("A", ""));
        Assert.Same(e, EngineHelper.FindTransformFromRoot("A", "D/E"));
        Assert.Same(c.gameObject, EngineHelper.FindGameObjectFromRoot("A", "B/C"));
        Assert.Null(EngineHelper.FindTransformFromRoot("Z", ""));
        // Only active objects are found by name alone.
        Assert.Same(b, EngineHelper.FindTransformByName("B"));
        Assert.Null(EngineHelper.FindTransformByName("E"));
    }

    [Fact]
    public void ActivityIsReadFromOwnFlags()
    {
        Assert.True(EngineHelper.GetAnyChildrenActive(a));
        b.gameObject.SetActive(false);
        // C and E still have their own flags set, but only the direct children B and D count, and
        // both are now off.
        Assert.False(EngineHelper.GetAnyChildrenActive(a));
        // C's own flag is on, yet its parent is off, so it is not really active.
        Assert.False(EngineHelper.IsRealActive(c));
        b.gameObject.SetActive(true);
        Assert.True(EngineHelper.IsRealActive(c));
        Assert.False(EngineHelper.IsRealActive(e));
        Assert.False(EngineHelper.IsRealActive(null));

        EngineHelper.SetActive(d.gameObject, true);
        Assert.True(d.gameObject.activeSelf);
        Assert.True(EngineHelper.IsNullGO(null));
        Assert.False(EngineHelper.IsNullGO(a.gameObject));
        EngineObject.DestroyImmediate(c.gameObject);
        // The C# reference still exists after destruction; the helpers have to treat a destroyed
        // object as null. Its transform went with it.
        Assert.True(EngineHelper.IsNullGO(c.gameObject));
        Assert.True(EngineHelper.IsNullC(c));
    }

    [Fact]
    public void CopiesAreActiveAndSitBesideOrUnderTheirPlace()
    {
        b.localPosition = new Vector3(1, 2, 3);
        // The source is switched off to show that a copy is made active whatever the state of its
        // source.
        b.gameObject.SetActive(false);
        var copy = EngineHelper.CreateGOFromPath(a, "B")!;
        Assert.True(copy.activeSelf);
        Assert.Same(a, copy.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.localPosition);
        Assert.NotNull(copy.transform.Find("C"));
        Assert.Null(EngineHelper.CreateGOFromPath(a, "B/Nothing"));
        Assert.Null(EngineHelper.CreateGOFromPath(null, "B"));

        // Without a given parent the copy goes beside its source, here under A; the second form
        // puts it under the parent passed in.
        Assert.Same(a, EngineHelper.CreateGOFromPrefab(b.gameObject)!.transform.parent);
        var under = EngineHelper.CreateGOFromPrefab2(b.gameObject, e)!;
        Assert.Same(e, under.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), under.transform.localPosition);
        Assert.Null(EngineHelper.CreateGOFromPrefab(null));

        var made = EngineHelper.CreateGO(b, "made");
        Assert.Same(b, made.transform.parent);
        Assert.Null(EngineHelper.CreateGO(null, "loose").transform.parent);
        // An existing child of that name is returned instead of a new one, so the list below holds
        // "made" once.
        Assert.Same(made, EngineHelper.CreateSingleGO(b, "made"));
        EngineHelper.CreateSingleGO(b, "other");
        Assert.Equal(["C", "made", "other"], Names(b));
        // The single form needs a parent to search in and returns null without one, while CreateGO
        // makes a root object.
        Assert.Null(EngineHelper.CreateSingleGO(null, "made"));
    }

    [Fact]
    public void InitKeepsTheScaleAndZeroesTheRest()
    {
        var tf = new GameObject("t").transform;
        tf.localPosition = new Vector3(5, 5, 5);
        tf.localEulerAngles = new Vector3(10, 20, 30);
        tf.localScale = new Vector3(2, 2, 2);
        // The object moves under C with local position and rotation reset, but its scale of 2 must
        // survive.
        EngineHelper.InitGO(tf.gameObject, c);
        Assert.Same(c, tf.parent);
        Assert.Equal((Vector3.Zero, Vector3.Zero, new Vector3(2, 2, 2)), (tf.localPosition, tf.localEulerAngles, tf.localScale));
    }

    /// <summary>
    /// Counts its own destructions and adds a sibling during each, changing the child list while
    /// the helper is still emptying it.
    /// </summary>
    private sealed class Stubborn : ScriptBehaviour
    {
        public int Destroys;

        protected override void OnDestroy()
        {
            Destroys++;
            // A child that puts a new child under its parent as it goes must not keep the loop alive.
            Child(transform.parent!, "replacement");
        }
    }

    [Fact]
    public void ChildrenAreDestroyedEachOnce()
    {
        var stubborn = Child(a, "stubborn").gameObject.AddComponent<Stubborn>();
        EngineHelper.DestroyImmediateChildren(a);
        Assert.Equal(1, stubborn.Destroys);
        // The replacement appeared after the destruction had begun, so it is left standing while
        // all the earlier children are gone.
        Assert.Equal(["replacement"], Names(a));

        var box = new GameObject("box").transform;
        Child(box, "on");
        Child(box, "off").gameObject.SetActive(false);
        EngineHelper.DestroyActiveChildren(box);
        // Destruction is deferred here, so both children are still counted until the Step.
        Assert.Equal(2, box.childCount);
        Step();
        Assert.Equal(["off"], Names(box));
        EngineHelper.DestroyChildren(box);
        Step();
        Assert.Equal(0, box.childCount);
    }

    [Fact]
    public void AComponentIsDestroyedByItsTypeName()
    {
        var go = new GameObject("x");
        go.AddComponent<Stubborn>();
        Child(go.transform, "child");
        // An unknown type name must be ignored and leave the other components in place.
        EngineHelper.DestroyComponent(go.transform, "Missing");
        EngineHelper.DestroyComponent(go.transform, "Stubborn");
        Step();
        Assert.Null(go.GetComponent<Stubborn>());
    }

    /// <summary>
    /// Lists names in sibling order, so comparing with it checks the order of the children as well
    /// as their presence.
    /// </summary>
    private static string[] Names(Transform parent) => [.. Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name)];
}
