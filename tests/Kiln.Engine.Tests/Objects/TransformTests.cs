/*
 * Checks that a Transform's local and world values agree, and that cached world values follow
 * changes higher up the hierarchy. Expected poses are computed separately with System.Numerics and
 * Rotations, then compared through AssertClose or an angle limit, because float results differ
 * slightly. Other tests cover reparenting, sibling order, childrenVersion, lookup by path and the
 * Euler angle convention. In the cache tests the order of steps matters: a world value is read
 * first, so that a later change has something stale to expose.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace Kiln.Engine.Tests.Objects;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// The allowed distance for vectors up to length 1; AssertClose widens it for longer ones.
    /// </summary>
    private const float Tolerance = 1e-4f;

    public static TheoryData<Vector3, Vector3, Vector3> ParentPoses => new()
    {
        { new Vector3(1, 2, 3), new Vector3(0, 90, 0), new Vector3(1, 1, 1) },
        { new Vector3(-4, 0, 2), new Vector3(30, 45, 60), new Vector3(2, 3, 0.5f) },
        { new Vector3(0, 5, 0), new Vector3(0, 0, 90), new Vector3(1, -2, 4) },
    };

    /// <summary>
    /// The poses go from a plain quarter turn to uneven and mirrored scales, where a wrong order of
    /// scale and rotation would show. In the first row the local point (1.5, -2, 0.25) turns to
    /// (0.25, -2, -1.5) and moves to (1.25, 0, 1.5).
    /// </summary>
    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void WorldAndLocalAgreeUnderRotatedAndScaledParents(Vector3 parentPosition, Vector3 parentEuler, Vector3 parentScale)
    {
        var parent = new GameObject("parent").transform;
        parent.localPosition = parentPosition;
        parent.localEulerAngles = parentEuler;
        parent.localScale = parentScale;
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        var local = new Vector3(1.5f, -2f, 0.25f);
        child.localPosition = local;
        child.localRotation = Rotations.Euler(10, 20, 30);

        // By hand: scale, then rotate, then translate.
        var expected = parentPosition + Vector3.Transform(local * parentScale, Rotations.Euler(parentEuler));
        AssertClose(expected, child.position);
        AssertClose(local, parent.InverseTransformPoint(child.position));
        AssertClose(expected, parent.TransformPoint(local));
        // Forward depends on rotation alone, so parentScale is left out. In the product the
        // right-hand rotation, the child's own, is applied first.
        AssertClose(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(parentEuler) * Rotations.Euler(10, 20, 30)), child.forward);
        // TransformVector scales and rotates but adds no position, unlike TransformPoint.
        AssertClose(Vector3.Transform(new Vector3(1, 0, 0) * parentScale, Rotations.Euler(parentEuler)), parent.TransformVector(Vector3.UnitX));
        AssertClose(Vector3.UnitX, parent.InverseTransformVector(parent.TransformVector(Vector3.UnitX)));

        // Writing a world position has to be converted back through the parent into localPosition,
        // which the last line checks by transforming it forward again.
        child.position = new Vector3(7, 8, 9);
        AssertClose(new Vector3(7, 8, 9), child.position);
        AssertClose(new Vector3(7, 8, 9), parent.TransformPoint(child.localPosition));
    }

    [Fact]
    public void MovingTheRootOfADeepChainMovesTheCachedLeaf()
    {
        // Each link sits one unit in front of the one above and turns 10 degrees further, so the
        // leaf's pose depends on the seven links above it and its own local values.
        var chain = new Transform[8];
        for (var i = 0; i < chain.Length; i++)
        {
            chain[i] = new GameObject($"n{i}").transform;
            if (i > 0)
            {
                chain[i].SetParent(chain[i - 1], false);
                chain[i].localPosition = new Vector3(0, 0, 1);
                chain[i].localRotation = Rotations.Euler(0, 10, 0);
            }
        }
        var before = chain[^1].position;
        // The second read must give exactly the value of the first, with nothing changed in
        // between.
        Assert.Equal(before, chain[^1].position);

        chain[0].position = new Vector3(100, 0, 0);
        AssertClose(before + new Vector3(100, 0, 0), chain[^1].position);

        // Positions and rotations are cached apart: a moved root must not leave a stale rotation below it.
        var leafRotation = chain[^1].rotation;
        // This writes the position the root already has. Moving a root does not turn its
        // descendants, so the leaf's rotation must stay exactly equal.
        chain[0].localPosition = new Vector3(100, 0, 0);
        Assert.Equal(leafRotation, chain[^1].rotation);
        chain[0].localRotation = Rotations.Euler(0, 90, 0);
        // The root's turn is applied after the leaf's old rotation, so it stands on the left of
        // the product.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0) * leafRotation, chain[^1].rotation) < 0.01f);
        chain[0].localRotation = Quaternion.Identity;

        // A change in the middle of the chain alters the pose of the links below it, so the leaf
        // is read again as the new baseline. The root's rotation was reset just before, to leave
        // scale as the only remaining change.
        chain[3].localRotation = Quaternion.Identity;
        var leaf = chain[^1].position;
        chain[0].localScale = new Vector3(2, 2, 2);
        // Doubling the root's scale doubles the leaf's offset from the root at (100, 0, 0), not
        // its distance from the world origin.
        AssertClose(new Vector3(100, 0, 0) + ((leaf - new Vector3(100, 0, 0)) * 2), chain[^1].position);
    }

    [Fact]
    public void CachedChildrenFollowTheirParentAsChildrenComeAndGo()
    {
        var parent = new GameObject("parent").transform;
        var a = new GameObject("a").transform;
        a.SetParent(parent, false);
        a.localPosition = Vector3.UnitX;
        var b = new GameObject("b").transform;
        var stranger = new GameObject("stranger").transform;

        // Reads the position before b is attached, so that a already has a cached value when the
        // parent gains a child and then moves.
        _ = a.position;
        b.SetParent(parent, false);
        parent.position = new Vector3(0, 1, 0);
        Assert.Equal(new Vector3(1, 1, 0), a.position);
        Assert.Equal(new Vector3(0, 1, 0), b.position);

        a.SetParent(stranger, false);
        parent.position = new Vector3(0, 2, 0);
        Assert.Equal(new Vector3(0, 2, 0), b.position);
        // With false, a keeps its local (1, 0, 0). Its new parent is at the origin, so that is
        // also its world position, and moving the old parent must no longer affect it.
        Assert.Equal(Vector3.UnitX, a.position);
        // The parent loses its only child and then gets a back, so the final move shows that
        // updates reach a child that left and returned.
        EngineObject.DestroyImmediate(b.gameObject);
        a.SetParent(parent, false);
        parent.position = new Vector3(0, 3, 0);
        Assert.Equal(new Vector3(1, 3, 0), a.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsTheWorldPoseOrTheLocalValues(bool worldPositionStays)
    {
        var oldParent = new GameObject("old").transform;
        oldParent.position = new Vector3(1, 0, 0);
        var newParent = new GameObject("new").transform;
        newParent.position = new Vector3(0, 10, 0);
        newParent.eulerAngles = new Vector3(0, 90, 0);
        newParent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").transform;
        child.SetParent(oldParent, false);
        child.localPosition = new Vector3(0, 0, 3);
        child.localEulerAngles = new Vector3(0, 30, 0);
        var worldPosition = child.position;
        var worldRotation = child.rotation;

        child.SetParent(newParent, worldPositionStays);

        Assert.Same(newParent, child.parent);
        Assert.Equal(0, oldParent.childCount);
        if (worldPositionStays)
        {
            AssertClose(worldPosition, child.position);
            Assert.True(Rotations.Angle(worldRotation, child.rotation) < 0.01f);
            // The new parent doubles sizes, so the child's own scale has to drop to 0.5 for its
            // world scale to stay at one.
            AssertClose(Vector3.One, child.lossyScale);
        }
        else
        {
            AssertClose(new Vector3(0, 0, 3), child.localPosition);
            // Here the world pose changes: (0, 0, 3) is scaled to (0, 0, 6), turned to (6, 0, 0)
            // and moved to (6, 10, 0).
            AssertClose(newParent.TransformPoint(new Vector3(0, 0, 3)), child.position);
        }
    }

    [Fact]
    public void ParentingToItselfOrADescendantIsRefused()
    {
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child").transform;
        child.SetParent(parent);
        // Either call would close a loop in the hierarchy. The refusal must also leave the parent
        // as it was, still a root.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
        Assert.Null(parent.parent);
    }

    [Fact]
    public void SiblingMovesReorderChildrenAndRoots()
    {
        var parent = new GameObject("parent").transform;
        // The array keeps the creation order a, b, c however the siblings move, so children[2] is
        // c throughout.
        var children = new[] { "a", "b", "c" }.Select(name =>
        {
            var t = new GameObject(name).transform;
            t.SetParent(parent);
            return t;
        }).ToArray();

        children[2].SetAsFirstSibling();
        Assert.Equal("c a b", Names(parent));
        children[2].SetAsLastSibling();
        Assert.Equal("a b c", Names(parent));
        // The index counts positions after the move: taking a out of "a b c" and placing it at 1
        // gives "b a c".
        children[0].SetSiblingIndex(1);
        Assert.Equal("b a c", Names(parent));
        // An index past the end is clamped to the last place, here 2.
        children[1].SetSiblingIndex(99);
        Assert.Equal("a c b", Names(parent));
        Assert.Equal(2, children[1].GetSiblingIndex());

        // An object without a parent has the other roots of its scene as siblings, so the same
        // call reorders the scene's root list.
        var other = new GameObject("other").transform;
        other.SetAsFirstSibling();
        Assert.Equal(0, other.GetSiblingIndex());
        Assert.Equal("other", SceneGraph.activeScene.GetRootGameObjects()[0].name);
    }

    // Each change to the children, and the changes that must leave the count alone: the parent's own moves, a
    // child's placement, and changes one level further down.
    public static TheoryData<string, bool> ChildChanges => new()
    {
        { "add", true },
        { "remove", true },
        { "destroy", true },
        { "reorder", true },
        { "deactivate", true },
        { "add component", true },
        { "destroy component", true },
        { "become a rectangle", true },
        { "move child", false },
        { "move parent", false },
        { "reorder in place", false },
        { "deactivate grandchild", false },
        { "add grandchild component", false },
    };

    /// <summary>
    /// Each row names a change and says whether childrenVersion must differ afterwards. A new row
    /// needs a matching arm in the switch.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChildChanges))]
    public void TheChildrenVersionChangesWithTheChildrenOnly(string change, bool counted)
    {
        var parent = new GameObject("parent").transform;
        var first = new GameObject("first").transform;
        first.SetParent(parent);
        // The variable holds the collider, not the transform, so that "destroy component" can
        // remove the component and leave the object in place.
        var second = new GameObject("second").AddComponent<BoxCollider>();
        second.transform.SetParent(parent);
        var grandchild = new GameObject("grandchild").transform;
        grandchild.SetParent(first);
        // Read after the setup, because attaching children changes the version itself.
        var before = parent.childrenVersion;

        // Each arm only builds the action, and nothing runs until act is called. An unknown name
        // throws here, before the hierarchy is touched. "reorder in place" is no change because
        // second is already the last child.
        Action act = change switch
        {
            "add" => () => new GameObject("third").transform.SetParent(parent),
            "remove" => () => first.SetParent(null),
            "destroy" => () => EngineObject.DestroyImmediate(first.gameObject),
            "reorder" => () => second.transform.SetAsFirstSibling(),
            "deactivate" => () => first.gameObject.SetActive(false),
            "add component" => () => first.gameObject.AddComponent<BoxCollider>(),
            "destroy component" => () => EngineObject.DestroyImmediate(second),
            "become a rectangle" => () => first.gameObject.AddComponent<RectTransform>(),
            "move child" => () => first.localPosition = new Vector3(1, 2, 3),
            "move parent" => () => parent.localScale = new Vector3(2, 2, 2),
            "reorder in place" => () => second.transform.SetAsLastSibling(),
            "deactivate grandchild" => () => grandchild.gameObject.SetActive(false),
            "add grandchild component" => () => grandchild.gameObject.AddComponent<BoxCollider>(),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        act();
        // Compares for a difference only, so a change may raise the version by more than one step.
        Assert.Equal(counted, parent.childrenVersion != before);
    }

    [Fact]
    public void FindFollowsAPathOfChildNames()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform;
        a.SetParent(root);
        var b = new GameObject("b").transform;
        b.SetParent(a);
        Assert.Same(b, root.Find("a/b"));
        Assert.Same(a, root.Find("a"));
        // Transform.Find goes down one level per name in the path, so a grandchild is not found by
        // its bare name. GameObject.Find, used below, does find b at that depth.
        Assert.Null(root.Find("b"));
        Assert.Null(root.Find("a/x"));
        Assert.Same(b.gameObject, GameObject.Find("root/a/b"));
        Assert.Same(b.gameObject, GameObject.Find("b"));
        // Deactivating a makes b inactive in the hierarchy, and GameObject.Find then skips it both
        // by name and by full path.
        a.gameObject.SetActive(false);
        Assert.Null(GameObject.Find("b"));
        Assert.Null(GameObject.Find("root/a/b"));
    }

    /// <summary>
    /// At x of 90 or 270 different y and z angles describe the same rotation, so ToEuler may return
    /// other numbers than those put in. The test therefore compares the rotations and not the
    /// angles.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, 5f)]
    [InlineData(80f, 300f, 250f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 0f, 45f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var rotation = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(rotation));
        Assert.True(Rotations.Angle(rotation, back) < 0.05f, $"{Rotations.ToEuler(rotation)}");
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Assert.True(Rotations.Angle(rotation, t.rotation) < 0.05f);
    }

    /// <summary>
    /// The three quarter turns fix the direction of each axis: about Y, Z goes to X; about X, Z
    /// goes to -Y; about Z, X goes to Y.
    /// </summary>
    [Fact]
    public void EulerAnglesApplyZThenXThenYInALeftHandedFrame()
    {
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));
        AssertClose(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, 0, 90)));

        // Z first: X turns to Y, then X by 90 turns Y to -Z... applied one after the other on any vector.
        var v = new Vector3(0.3f, -1.2f, 2f);
        // Applies the three angles as separate turns, Z, then X, then Y, and expects the same
        // vector as one combined Euler call. A different order would give another result for these
        // angles.
        var stepwise = Vector3.Transform(v, Rotations.Euler(0, 0, 25));
        stepwise = Vector3.Transform(stepwise, Rotations.Euler(-40, 0, 0));
        stepwise = Vector3.Transform(stepwise, Rotations.Euler(0, 70, 0));
        AssertClose(stepwise, Vector3.Transform(v, Rotations.Euler(-40, 70, 25)));
    }

    [Fact]
    public void LookAtTurnsForwardToTheTarget()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(4, 5, 1));
        // The target is (3, 4, 0) away, a distance of 5, so forward must be (0.6, 0.8, 0).
        AssertClose(Vector3.Normalize(new Vector3(3, 4, 0)), t.forward);
        // Forward is tilted, so up cannot equal the world's Y axis. It only has to lean that way,
        // while a level right axis shows that there is no roll.
        Assert.True(Vector3.Dot(t.up, Vector3.UnitY) > 0f);
        Assert.True(MathF.Abs(t.right.Y) < Tolerance);
        Assert.True(MathF.Abs(Vector3.Dot(t.right, t.forward)) < Tolerance);
    }

    /// <summary>
    /// Joins the child names in sibling order, so that one string comparison checks the whole
    /// order.
    /// </summary>
    private static string Names(Transform parent) =>
        string.Join(' ', Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name));

    /// <summary>
    /// The limit grows with the expected length, as float error does: 0.0001 up to length 1, and
    /// 0.01 at length 100.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }
}
