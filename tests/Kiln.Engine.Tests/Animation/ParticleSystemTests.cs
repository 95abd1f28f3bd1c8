/*
 * Runs particle systems for a set number of frames and checks how many particles live, where they
 * are and what mesh they draw. The System helper makes a system with resting particles and a fixed
 * seed, so counts and positions follow from rate, lifetime and frame time alone. Settings are
 * changed after the helper returns but before the first Host.Step, which is when a system with
 * playOnAwake begins to emit. Systems that should wait turn playOnAwake off and are started with
 * Play.
 */
using System.Numerics;
using Kiln.Engine.Animation;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.Tests.Rendering;

namespace Kiln.Engine.Tests.Animation;

public sealed class ParticleSystemTests : EngineTest
{
    // 1/8 s frames: a rate of 8 per second emits exactly one particle each frame.
    private const float Step = 0.125f;

    /// <summary>
    /// A speed of 0 keeps particles at their origin unless a test sets one. Passing a parent nests
    /// the system, which the tests of calls that reach children need.
    /// </summary>
    private static ParticleSystem System(float rate = 8f, float lifetime = 1f, bool playOnAwake = true, Transform? parent = null, string name = "fx")
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        var system = go.GetComponent<ParticleSystem>() ?? go.AddComponent<ParticleSystem>();
        system.playOnAwake = playOnAwake;
        system.emissionRate = rate;
        system.startLifetime = lifetime;
        system.startSpeed = 0f;
        system.randomSeed = 7;
        return system;
    }

    public static TheoryData<int, int> RateCounts => new() { { 1, 1 }, { 4, 4 }, { 8, 8 }, { 9, 8 }, { 30, 8 } };

    /// <summary>
    /// One particle is added per frame, and the one from frame 1 reaches its lifetime of 1 s at
    /// frame 9. From then on one dies for each one born, so the count stays at 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(RateCounts))]
    public void ARateEmitsPerSecondAndParticlesDieAfterTheirLifetime(int frames, int expected)
    {
        var system = System();

        Host.Step(Step, frames);

        Assert.Equal(expected, system.particleCount);
        Assert.True(system.isPlaying && system.isEmitting);
    }

    public static TheoryData<bool, int, int> BurstCounts => new()
    {
        { true, 1, 5 }, { true, 2, 5 }, { true, 3, 0 }, { true, 4, 0 }, { true, 5, 3 }, { true, 8, 0 }, { true, 9, 5 },
        { false, 9, 0 },
    };

    /// <summary>
    /// Frame n covers the time from (n - 1) / 8 to n / 8 s. The burst at 0 shows in frames 1 and 2
    /// and is gone in frame 3, which ends at 0.375 s, past the lifetime of 0.3. The burst at 0.5
    /// shows in frame 5, and frame 9 opens the next cycle with 5 again. Without looping the system
    /// has stopped by then.
    /// </summary>
    [Theory]
    [MemberData(nameof(BurstCounts))]
    public void BurstsFireAtTheirTimeInEveryCycleOfALoopingSystem(bool loop, int frames, int expected)
    {
        var system = System(rate: 0f, lifetime: 0.3f);
        system.duration = 1f;
        system.loop = loop;
        // The later burst is listed first, so firing must go by time and not by the order in the
        // array.
        system.bursts = [new ParticleBurst(0.5f, 3), new ParticleBurst(0f, 5)];

        Host.Step(Step, frames);

        Assert.Equal(expected, system.particleCount);
        Assert.Equal(loop, system.isPlaying);
        Assert.Equal(!loop, system.isStopped);
    }

    [Fact]
    public void StopLetsParticlesLiveOutTheirLivesClearRemovesThemAndPauseFreezesEverything()
    {
        var system = System();
        Host.Step(Step, 4);

        // Stop ends emission only. Four frames later the oldest particle is 0.875 s old, so all 4
        // remain; after four more the youngest reaches 1 s and none are left.
        system.Stop();
        Host.Step(Step, 4);
        Assert.Equal(4, system.particleCount);
        Assert.False(system.isPlaying || system.isEmitting);
        Assert.True(system.IsAlive());
        Host.Step(Step, 4);
        Assert.Equal(0, system.particleCount);
        Assert.False(system.IsAlive());

        system.Play();
        Host.Step(Step, 3);
        system.Pause();
        // Twenty frames are 2.5 s, far more than a lifetime, so the 3 particles survive only
        // because pausing stops their ageing too.
        Host.Step(Step, 20);
        Assert.Equal(3, system.particleCount);
        Assert.True(system.isPaused);
        system.Play();
        Host.Step(Step);
        Assert.Equal(4, system.particleCount);

        // Clear takes effect without a frame and does not stop emission, so the next frame adds
        // one particle.
        system.Clear();
        Assert.Equal(0, system.particleCount);
        Host.Step(Step);
        Assert.Equal(1, system.particleCount);

        system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, system.particleCount);
        Assert.True(system.isStopped);
    }

    [Fact]
    public void PlayStopAndClearReachChildSystemsUnlessToldNotTo()
    {
        var parent = System(playOnAwake: false);
        var child = System(playOnAwake: false, parent: parent.transform, name: "sparks");
        var grandchild = System(playOnAwake: false, parent: child.transform, name: "smoke");

        // With false only this system starts. The later call without an argument reaches the
        // grandchild too, and the parent, already playing, goes on from 2 to 4 instead of starting
        // over.
        parent.Play(false);
        Host.Step(Step, 2);
        Assert.Equal((2, 0, 0), (parent.particleCount, child.particleCount, grandchild.particleCount));

        parent.Play();
        Host.Step(Step, 2);
        Assert.Equal((4, 2, 2), (parent.particleCount, child.particleCount, grandchild.particleCount));

        parent.Clear();
        Assert.Equal((0, 0, 0), (parent.particleCount, child.particleCount, grandchild.particleCount));
        parent.Stop();
        Host.Step(Step);
        Assert.True(parent.isStopped && child.isStopped && grandchild.isStopped);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void TheParticleArraysCapTheCountAndParticlesMoveInLocalOrWorldSpace()
    {
        var full = System(rate: 100f, lifetime: 10f);
        full.maxParticles = 5;
        // Three frames at 100 per second would emit about 37 particles; the limit holds the count
        // at 5.
        Host.Step(Step, 3);
        Assert.Equal(5, full.particleCount);

        var spaces = new Dictionary<ParticleSystemSimulationSpace, ParticleSystemRenderer>();
        foreach (var space in new[] { ParticleSystemSimulationSpace.Local, ParticleSystemSimulationSpace.World })
        {
            var system = System(rate: 0f, lifetime: 10f, playOnAwake: false);
            system.simulationSpace = space;
            system.startSpeed = 2f;
            system.startSize = 0.5f;
            // With an angle of 0 the particle leaves straight along forward, so its position can
            // be worked out exactly.
            system.shapeAngle = 0f;
            system.Play();
            system.Emit(1);
            spaces[space] = system.gameObject.AddComponent<ParticleSystemRenderer>();
        }
        Host.Step(Step, 2);
        foreach (var renderer in spaces.Values)
        {
            // The object moves after the last frame, so bounds must use the current transform. A
            // local particle moves along with it to x = 3, a world particle stays at x = 0.
            renderer.transform.position = new Vector3(3f, 0f, 0f);
        }

        // Two frames at 2 units per second along forward: half a unit out.
        AssertClose(new Vector3(3f, 0f, 0.5f), spaces[ParticleSystemSimulationSpace.Local].bounds.center);
        AssertClose(new Vector3(0f, 0f, 0.5f), spaces[ParticleSystemSimulationSpace.World].bounds.center);
        // With a single particle the bounds are just its size, 0.5 on each axis.
        AssertClose(new Vector3(0.5f, 0.5f, 0.5f), spaces[ParticleSystemSimulationSpace.World].bounds.size);
    }

    [Fact]
    public void OneSystemDrawsAsOneBatchedMeshOfCameraFacingQuadsTintedOverLife()
    {
        var camera = SceneFixture.Camera(orthographic: true);
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var system = System(rate: 0f, lifetime: 1f, playOnAwake: false);
        system.shapeAngle = 0f;
        system.startSize = 2f;
        system.startColor = new Color(1f, 1f, 1f, 0.5f);
        var fade = new Gradient();
        fade.AddKey(0f, Color.white);
        fade.AddKey(1f, Color.black);
        system.colorOverLifetime = fade;
        var renderer = system.gameObject.AddComponent<ParticleSystemRenderer>();
        renderer.sortingOrder = 3;
        system.Play();
        system.Emit(3);

        Host.Step(Step, 4);

        var device = Host.Platform.RecordingDevice;
        var draw = Assert.Single(device.DrawItems);
        // Three quads of two triangles each make 3 * 6 = 18 indices in the single draw.
        Assert.Equal(18, draw.IndexCount);
        Assert.Same(ParticleSystemRenderer.DefaultMaterial, draw.Material);
        var vertices = device.GetVertices(draw.VertexBuffer);
        // Upper-left corner of a 2-unit square around the origin; half its life gone: half-way to black.
        AssertClose(new Vector3(-1f, 1f, 0f), vertices[0].Position);
        AssertClose(new Vector3(1f, -1f, 0f), vertices[3].Position);
        // Four frames are 0.5 s of a 1 s life, so the gradient gives 0.5 for red. Alpha stays at
        // the 0.5 of the start colour, since the gradient changes only the brightness.
        Assert.Equal(0.5f, vertices[0].Color.X, 4);
        Assert.Equal(0.5f, vertices[0].Color.W, 4);
    }

    /// <summary>
    /// Compares by distance, so small float errors in the three axes together must stay under the
    /// tolerance.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
