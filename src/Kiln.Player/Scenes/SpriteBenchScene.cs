/*
 * Moves many sprites by hand and measures what drawing them costs. Start fills three parallel
 * arrays in which one index stands for one sprite, Update steps them and copies each position to
 * its transform, and OnApplicationQuit averages the device's figures that Update has summed. The
 * first Update only starts the clock, so the sums cover one frame less than the frames counter.
 */
using System.Diagnostics;
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Time = Kiln.Engine.Loop.Time;

namespace Kiln.Player.Scenes;

/// <summary>
/// The sprite benchmark: <see cref="SpriteCount"/> sprites (the SPRITES environment variable, else 10,000) of one
/// generated atlas bouncing in a 1280 x 720 view. At quit it prints the frame rate and the draw calls per frame.
/// </summary>
public sealed class SpriteBenchScene : ScriptBehaviour
{
    public const int DefaultSpriteCount = 10_000;
    /// <summary>
    /// Read once when the type is initialised, before an instance sizes its arrays by it. Text that
    /// is missing, not a number, too large for an int, zero or negative falls back to the default.
    /// </summary>
    public static readonly int SpriteCount =
        int.TryParse(Environment.GetEnvironmentVariable("SPRITES"), out var count) && count > 0 ? count : DefaultSpriteCount;
    private const float HalfHeight = 3.6f;
    private const float HalfWidth = 6.4f;

    private readonly Transform[] transforms = new Transform[SpriteCount];
    private readonly Vector2[] positions = new Vector2[SpriteCount];
    private readonly Vector2[] velocities = new Vector2[SpriteCount];
    private readonly Stopwatch clock = new();
    private long drawCalls;
    private double renderSeconds;
    private int frames;

    protected override void Start()
    {
        // The boot's map camera when the boot scene is there, else a camera of its own.
        var camera = Camera.main ?? new GameObject("Camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = HalfHeight;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
        camera.transform.position = new Vector3(0, 0, -10);
        var (_, sprites) = SpriteSheet.Create();
        // A fixed seed keeps colours, places and headings equal between runs with the same count,
        // so their figures can be compared.
        var random = new Random(11);
        for (var i = 0; i < SpriteCount; i++)
        {
            var renderer = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            renderer.sprite = sprites[i % sprites.Length];
            renderer.color = new Color(0.5f + (0.5f * (float)random.NextDouble()), 0.6f, 1f - (0.5f * (float)random.NextDouble()));
            transforms[i] = renderer.transform;
            transforms[i].localScale = new Vector3(0.32f, 0.32f, 1f);
            // Maps a draw from 0..1 to -1..1 and then to the half extent: 0.75 becomes 0.5 and
            // lands at x 3.2.
            positions[i] = new Vector2(((float)random.NextDouble() * 2f - 1f) * HalfWidth, ((float)random.NextDouble() * 2f - 1f) * HalfHeight);
            var heading = (float)random.NextDouble() * MathF.Tau;
            velocities[i] = new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * 2f;
        }
    }

    protected override void Update()
    {
        // The increment comes after the comparison, so just the first call takes this branch;
        // statistics are added from the second call on.
        if (frames++ == 0)
        {
            clock.Start();
        }
        else
        {
            drawCalls += Graphics.device.Stats.DrawCalls;
            renderSeconds += Graphics.device.Stats.RenderSeconds;
        }
        var dt = Time.deltaTime;
        for (var i = 0; i < SpriteCount; i++)
        {
            // These refs alias the array elements, so the step and the sign flips below are stored
            // without copying back.
            ref var p = ref positions[i];
            ref var v = ref velocities[i];
            p += v * dt;
            if (p.X < -HalfWidth || p.X > HalfWidth)
            {
                v.X = -v.X;
            }
            if (p.Y < -HalfHeight || p.Y > HalfHeight)
            {
                v.Y = -v.Y;
            }
            transforms[i].localPosition = new Vector3(p, 0f);
        }
    }

    protected override void OnApplicationQuit()
    {
        var seconds = clock.Elapsed.TotalSeconds;
        // After 601 updates 600 frames are measured. The lower bound of 1 avoids dividing by zero
        // when the run ends within its first frame, and the 1e-9 below does the same for a clock
        // that never started.
        var measured = Math.Max(1, frames - 1);
        Console.WriteLine($"SpriteBench: {SpriteCount} sprites, {measured} frames in {seconds:F2} s: " +
            $"{measured / Math.Max(seconds, 1e-9):F1} frames per second, {(double)drawCalls / measured:F2} draw calls per frame, " +
            $"render step {renderSeconds * 1000 / measured:F2} ms per frame.");
    }
}
