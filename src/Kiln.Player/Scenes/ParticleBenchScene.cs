using System.Diagnostics;
using System.Numerics;
using Kiln.Engine.Animation;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Player.Scenes;

/// <summary>
/// The particle benchmark: one system keeping <see cref="ParticleCount"/> particles alive (2,000 a second living 5
/// seconds, run 5 seconds ahead at start), 8 pixels wide, flying out from the middle of a 1280 x 720 view and
/// fading over their lives. At quit it prints the frame rate, the live particles and the draw calls per frame.
/// </summary>
public sealed class ParticleBenchScene : ScriptBehaviour
{
    public const int ParticleCount = 10_000;

    private readonly Stopwatch clock = new();
    private ParticleSystem system = null!;
    private long drawCalls;
    private int frames;

    protected override void Start()
    {
        // The boot scene's cameras would draw the particles a second time, from inside the cloud: only this one draws.
        foreach (var other in Camera.allCameras)
        {
            other.enabled = false;
        }
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 360f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
        camera.transform.position = new Vector3(0, 0, -1000);
        camera.farClipPlane = 2000f;
        system = new GameObject("Particles").AddComponent<ParticleSystem>();
        system.maxParticles = ParticleCount;
        system.emissionRate = 2000f;
        system.startLifetime = 5f;
        system.startSpeed = 100f;
        system.startSize = 8f;
        system.shapeAngle = 180f;
        system.randomSeed = 11;
        var fade = new Kiln.Engine.Mathematics.Gradient();
        fade.AddKey(0f, new Color(1f, 0.8f, 0.3f, 1f));
        fade.AddKey(1f, new Color(1f, 0.2f, 0.1f, 0f));
        system.colorOverLifetime = fade;
        system.gameObject.AddComponent<ParticleSystemRenderer>();
        system.Simulate(5f);
    }

    protected override void Update()
    {
        if (frames++ == 0)
        {
            clock.Start();
        }
        else
        {
            drawCalls += Graphics.device.Stats.DrawCalls;
        }
    }

    protected override void OnApplicationQuit()
    {
        var seconds = clock.Elapsed.TotalSeconds;
        var measured = Math.Max(1, frames - 1);
        Console.WriteLine($"ParticleBench: {system.particleCount} particles, {measured} frames in {seconds:F2} s: " +
            $"{measured / Math.Max(seconds, 1e-9):F1} frames per second, {(double)drawCalls / measured:F2} draw calls per frame.");
    }
}
