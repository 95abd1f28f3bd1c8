/*
 * Tests the components that place, turn, scale or move one transform, often in relation to
 * another. Followers get a target and adjust when a frame is stepped; movers are given a goal with
 * a time or speed and run until it is reached or End is called. Positions are mostly compared with
 * a small tolerance, because rotations bring in float error. Steps of 0.25 s are exact in binary,
 * so the timed moves can be checked at exact moments.
 */
using System.Numerics;
using Kiln.Engine.Loop;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Behaviours;

public class TransformFamilyTests : FrameworkTest
{
    /// <summary>
    /// Counts vectors closer than 0.0001 as equal. The constant hash is needed since two vectors
    /// that pass as equal could otherwise hash differently.
    /// </summary>
    private static readonly IEqualityComparer<Vector3> Near = EqualityComparer<Vector3>.Create((a, b) => Vector3.Distance(a, b) < 1e-4f, _ => 0);

    private static Transform At(string name, Vector3 position, Vector3 euler = default)
    {
        var t = new GameObject(name).transform;
        t.position = position;
        t.eulerAngles = euler;
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FollowTakesThePositionPlusOffsetAndTheRotationWhenAsked(bool isRotate)
    {
        var target = At("target", new(1, 2, 3), new(0, 90, 0));
        var follower = At("follower", Vector3.Zero, new(10, 0, 0));
        var follow = TransformFollow.CreateSingle(follower.gameObject)!;
        follow.Bind(target, new Vector3(0, 1, 0), isRotate);
        // Bind places the follower at once, before a frame is stepped: (1, 2, 3) + (0, 1, 0).
        Assert.Equal(new Vector3(1, 3, 3), follower.position, Near);
        target.position = new Vector3(5, 5, 5);
        Step();
        Assert.Equal(new Vector3(5, 6, 5), follower.position, Near);
        // Without isRotate the follower keeps the rotation of 10 degrees it had from the start.
        Assert.Equal(isRotate ? target.rotation : Rotations.Euler(10, 0, 0), follower.rotation);
        // A second CreateSingle on the same object returns the component already there.
        Assert.Same(follow, TransformFollow.CreateSingle(follower.gameObject));
    }

    [Fact]
    public void BindWithoutATargetStoresTheValuesAndMovesNothing()
    {
        var follower = At("follower", new(4, 4, 4));
        var follow = TransformFollow.CreateSingle(follower.gameObject)!;
        // A null target is allowed: the offset and flag are stored, and the later frame leaves the
        // object where it is.
        follow.Bind(null, Vector3.One, false);
        Step();
        Assert.Equal((Vector3.One, false), (follow.offset, follow.isRotate));
        Assert.Equal(new Vector3(4, 4, 4), follower.position);
    }

    [Fact]
    public void ReFollowMovesTheTargetFromTheObject()
    {
        var target = At("target", Vector3.Zero);
        var leader = At("leader", new(1, 0, 0), new(0, 45, 0));
        // The roles are swapped: the component sits on the leader and moves the target. The offset
        // is in world axes, as the leader's 45 degree turn doesn't bend it: (1, 0, 0) + (0, 0, 2).
        TransformReFollow.CreateSingle(leader.gameObject)!.Bind(target, new Vector3(0, 0, 2), true);
        Assert.Equal(new Vector3(1, 0, 2), target.position, Near);
        Assert.Equal(leader.rotation, target.rotation);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void FaceToLooksAlongOrAgainstTheTargetsForward(bool reverse, float sign)
    {
        // A turn of 90 degrees about Y makes the target's forward +X. The facer copies or negates
        // that direction; where the target stands doesn't matter, or it would look to +X in both
        // cases.
        var target = At("target", new(3, 0, 0), new(0, 90, 0));
        var face = TransformFaceTo.CreateSingle(new GameObject("facer"))!;
        face.target = target;
        face.reverse = reverse;
        Step();
        Assert.Equal(new Vector3(sign, 0, 0), face.transform.forward, Near);
    }

    [Fact]
    public void LookAtTurnsTowardsTheTarget()
    {
        var look = TransformLookAt.CreateSingle(new GameObject("looker"))!;
        // The target is behind the object, so its default forward of +Z has to turn right round.
        look.target = At("target", new(0, 0, -5));
        Step();
        Assert.Equal(new Vector3(0, 0, -1), look.transform.forward, Near);
    }

    /// <summary>
    /// The scale is distance over normal distance, 25 / 10 = 2.5. A normal distance of zero or less
    /// gives scale 1 instead, though the distance is still recorded.
    /// </summary>
    [Theory]
    [InlineData(10f, 25f, 2.5f)]
    [InlineData(0f, 25f, 1f)]
    [InlineData(-5f, 25f, 1f)]
    public void KeepSizeScalesWithTheDistanceToTheCamera(float normal, float away, float scale)
    {
        var keep = TransformKeepSize.CreateSingle(new GameObject("label"))!;
        keep.target = At("camera", new(0, 0, away));
        keep.normalDistance = normal;
        Step();
        Assert.Equal(new Vector3(scale), keep.transform.localScale, Near);
        Assert.Equal(away, keep.nowDistance);
    }

    [Fact]
    public void MovePassesTheMidpointAndEndsOnceAtTheEnd()
    {
        var move = TransformMove.Get(new GameObject("mover"))!;
        var ends = 0;
        move.onEnd = () => ends++;
        // Two steps of 0.25 s are half the time and half the way; the fourth arrives, and the
        // fifth would show a repeated callback.
        move.ToPos(new Vector3(4, 0, 0), 1f);
        Step(0.25f);
        Step(0.25f);
        Assert.Equal(new Vector3(2, 0, 0), move.transform.position, Near);
        Assert.Equal(0, ends);
        Step(0.25f);
        Step(0.25f);
        Step(0.25f);
        Assert.Equal(new Vector3(4, 0, 0), move.transform.position, Near);
        Assert.Equal(1, ends);
        Assert.True(move.isEnd);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AMoveWithoutTimeArrivesOnTheNextFrame(float seconds)
    {
        var move = TransformMove.Get(new GameObject("mover"))!;
        var ends = 0;
        move.onEnd = () => ends++;
        move.ToPos(new Vector3(0, 3, 0), seconds);
        // ToPos doesn't move the object itself, even with no time to spend; the arrival and the
        // callback come with the next frame.
        Assert.Equal(Vector3.Zero, move.transform.position);
        Step();
        Step();
        Assert.Equal(new Vector3(0, 3, 0), move.transform.position);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ToForwardAndEndStopWithoutTheCallback()
    {
        var move = TransformMove.Get(new GameObject("mover"))!;
        move.transform.eulerAngles = new Vector3(0, 90, 0);
        var ends = 0;
        move.onEnd = () => ends++;
        move.ToForward(2f, 1f);
        // Forward is +X after the turn, so two units ahead is (2, 0, 0).
        Assert.Equal(new Vector3(2, 0, 0), move.lv.To, Near);
        Step(0.25f);
        Step(0.25f);
        // Stopped halfway, the object stays at x = 1 through the next frames, and the callback
        // isn't run even once the full time has passed.
        move.End();
        Step(0.25f);
        Step(0.25f);
        Step(0.25f);
        Assert.Equal(new Vector3(1, 0, 0), move.transform.position, Near);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void AGroundMoveBySpeedLastsDistanceOverSpeedAndKeepsTheHeight()
    {
        var mover = At("mover", new(0, 7, 0));
        var move = TransformMove2D.Get(mover.gameObject)!;
        var updates = 0;
        var endedAt = -1f;
        move.onUpdate = () => updates++;
        move.onEnd = () => endedAt = Time.time;
        var start = Time.time;
        // The Vector2 holds x and z, so the height 7 is kept. 6 units at speed 3 take 2 s, which
        // is 8 steps of 0.25 s; the other 4 of the 12 must bring no more updates.
        move.ToPosBySpeed(new Vector2(0, 6), 3f);
        Assert.Equal(2f, move.lv.Length);
        for (var i = 0; i < 12; i++)
            Step(0.25f);
        Assert.Equal(start + 2f, endedAt);
        Assert.Equal(new Vector3(0, 7, 6), mover.position, Near);
        Assert.Equal(8, updates);
        Assert.Equal(new Vector2(0, 6), move.pos);
    }

    /// <summary>
    /// NaN needs its own case, as it fails ordered comparisons, and a check such as speed &lt;= 0
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    public void AGroundMoveNeedsAPositiveSpeed(float speed)
    {
        var move = TransformMove2D.Get(new GameObject("mover"))!;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => move.ToPosBySpeed(new Vector2(1, 1), speed));
        Assert.StartsWith("Failed to move 'mover'", error.Message);
        // The refused call leaves no move running.
        Assert.True(move.isEnd);
    }

    [Fact]
    public void AViewPointWithoutAMaskSitsBehindTheTargetLookingAtIt()
    {
        var target = At("target", new(1, 1, 1), new(0, 90, 0));
        var view = TransformViewPoint.Get(new GameObject("camera"))!;
        // Behind means against the target's forward, which is +X here: 1 - 4 = -3 on X, looking
        // along +X.
        view.target = target;
        view.distance = 4;
        Step();
        Assert.Equal(new Vector3(-3, 1, 1), view.transform.position, Near);
        Assert.Equal(new Vector3(1, 0, 0), view.transform.forward, Near);
    }
}
