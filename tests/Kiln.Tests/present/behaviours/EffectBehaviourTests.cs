/*
 * Tests components that drive effects on other engine objects: a scaler for particle systems, two
 * that lay a line through transforms, and a player for animation clips. A test builds a small
 * object tree, attaches the component, steps frames so that it does its work, and reads the result
 * from the engine component it drives. The helpers make children and particle systems with known
 * sizes.
 */
using System.Numerics;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Behaviours;

public class EffectBehaviourTests : FrameworkTest
{
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static ParticleSystem System(GameObject parent, string name, float size, float length, float velocity)
    {
        var go = Child(parent, name);
        var system = go.AddComponent<ParticleSystem>();
        system.startSize = size;
        // Reuses a renderer that came with the particle system and adds one only when there is
        // none, so that the scales are set on the one GetComponent finds.
        var renderer = go.GetComponent<ParticleSystemRenderer>() ?? go.AddComponent<ParticleSystemRenderer>();
        renderer.lengthScale = length;
        renderer.velocityScale = velocity;
        return system;
    }

    [Fact]
    public void AParticleScalerScalesFromTheRecordedSizesAndRestoresThem()
    {
        var effect = new GameObject("effect");
        var a = System(effect, "a", 2, 3, 4);
        var b = System(effect, "b", 0.5f, 1, 0);
        var scaler = ParticleScaler.Get(effect)!;
        Step();
        // Three values per system, in child order: start size, length scale, velocity scale.
        Assert.Equal([2f, 3, 4, 0.5f, 1, 0], scaler.initialSizes);
        scaler.scale = 2;
        Assert.Equal((4f, 6f, 8f, 1f), (a.startSize, a.GetComponent<ParticleSystemRenderer>()!.lengthScale, a.GetComponent<ParticleSystemRenderer>()!.velocityScale, b.startSize));
        Assert.Equal(new Vector3(2), effect.transform.localScale);
        // With a gone, its recorded values must be skipped without shifting those of b, which
        // returns to 0.5 × 1.
        EngineObject.DestroyImmediate(a.gameObject);
        scaler.scale = 1;
        Assert.Equal(0.5f, b.startSize);
        // A scale set directly on the transform is picked up at the next frame: 0.5 × 3 = 1.5.
        effect.transform.localScale = new Vector3(3);
        Step();
        Assert.Equal((3f, 1.5f), (scaler.scale, b.startSize));
    }

    [Fact]
    public void LinesRunFromTheObjectThroughTheirPoints()
    {
        var go = new GameObject("line");
        go.transform.position = new Vector3(1, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        var single = LineRendererTFPoint.Get(go)!;
        var end = new GameObject("end").transform;
        end.position = new Vector3(0, 5, 0);
        single.point = end;
        Step();
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(0, 5, 0)], line.positions);
        Assert.True(line.useWorldSpace);

        var other = new GameObject("path");
        var path = other.AddComponent<LineRenderer>();
        var many = LineRendererTFPoints.Get(other)!;
        // A null point isn't dropped; it becomes the origin, so the other points keep their index.
        many.points = [end, null, go.transform];
        Step();
        Assert.Equal([Vector3.Zero, new Vector3(0, 5, 0), new Vector3(1, 0, 0)], path.positions);
        // The line follows a moved point at the next frame, without points being assigned again.
        end.position = new Vector3(2, 2, 2);
        Step();
        Assert.Equal(new Vector3(2, 2, 2), path.GetPosition(1));
    }

    [Fact]
    public void AnAnimPlayerCallsBackOnceWhenItsClipEnds()
    {
        var go = new GameObject("actor");
        // The Animation sits on a child, and the player on the parent has to find it there.
        var animation = Child(go, "model").AddComponent<Animation>();
        var clip = new AnimationClip("wave");
        // The curve makes the clip 0.25 s long: one step of 0.05 s leaves it running, and the 30
        // after it go 1.5 s further, which would expose a second callback.
        clip.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, 0.25f, 1));
        animation.AddClip(clip, "wave");
        var player = go.AddComponent<AnimPlayer>();
        Step();
        Assert.False(animation.playAutomatically);
        Assert.True(player.Has("wave"));
        var ends = 0;
        player.Play("wave", () => ends++);
        Assert.True(player.isRunning);
        Assert.True(player.state is { isValid: true });
        Step(0.05f);
        Assert.Equal(0, ends);
        for (var i = 0; i < 30; i++)
            Step(0.05f);
        Assert.Equal(1, ends);
        Assert.False(player.isRunning);
    }

    [Fact]
    public void AMissingClipStillEndsOnTheNextFrameWithAnErrorLine()
    {
        using var log = new EngineLogCapture();
        var player = new GameObject("actor").AddComponent<AnimPlayer>();
        Step();
        var ends = 0;
        // The callback must not run inside Play; it waits for a frame, and the second step shows
        // that it doesn't come again.
        player.Play("missing", () => ends++);
        Assert.Equal(0, ends);
        Step();
        Step();
        Assert.Equal(1, ends);
        Assert.Equal(["Failed to play clip 'missing': the object has no clip player."], log.Matching("Failed to play clip"));
    }
}
