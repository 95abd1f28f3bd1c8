using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Animation;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Bench.Animation;

/// <summary>
/// One frame of a system keeping 10,000 particles alive, simulated and drawn through the null device (the batched
/// mesh built and handed over), against the same frame with the system paused (drawn only), to show the cost of the
/// simulation and that neither allocates.
/// </summary>
[MemoryDiagnoser]
public class ParticleFrameBench
{
    private HeadlessHost host = null!;
    private ParticleSystem system = null!;

    [GlobalSetup(Target = nameof(ParticleFrame))]
    public void Setup()
    {
        host = new HeadlessHost();
        Graphics.device = new NullRenderDevice(1280, 720);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 360f;
        camera.transform.position = new Vector3(0, 0, -1000);
        camera.farClipPlane = 2000f;
        system = new GameObject("particles").AddComponent<ParticleSystem>();
        system.maxParticles = 10_000;
        system.emissionRate = 2000f;
        system.startLifetime = 5f;
        system.startSpeed = 100f;
        system.startSize = 8f;
        system.shapeAngle = 180f;
        var fade = new Kiln.Engine.Mathematics.Gradient();
        fade.AddKey(0f, new Color(1f, 0.8f, 0.3f, 1f));
        fade.AddKey(1f, new Color(1f, 0.2f, 0.1f, 0f));
        system.colorOverLifetime = fade;
        system.gameObject.AddComponent<ParticleSystemRenderer>();
        system.Simulate(5f);
        host.Step(1f / 60f, 30);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [GlobalSetup(Target = nameof(DrawOnly))]
    public void SetupPaused()
    {
        Setup();
        system.Pause();
    }

    [Benchmark(Baseline = true)]
    public int DrawOnly()
    {
        host.Step(1f / 60f);
        return system.particleCount;
    }

    [Benchmark]
    public int ParticleFrame()
    {
        host.Step(1f / 60f);
        return system.particleCount;
    }
}
