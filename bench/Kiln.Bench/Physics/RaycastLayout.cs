using System.Diagnostics;
using System.Numerics;
using Kiln.Bench.Core;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace Kiln.Bench.Physics;

/// <summary>
/// The layout of the ray-cast benchmarks, the same as bench/love/raycast: static 1 x 1 boxes on a grid with
/// spacing 2 and rays of length 30 that ask for their nearest hit.
/// </summary>
public static class RaycastLayout
{
    public const int Rays = 1000;
    public const float Length = 30f;
    private const int WarmUpFrames = 30;

    /// <summary>Boxes on a grid 8 wide for every 5 high (40 x 25 for 1,000); returns the grid's size.</summary>
    public static Vector2 Build(int count, List<BoxCollider2D>? boxes = null)
    {
        var columns = (int)MathF.Round(MathF.Sqrt(count * 8f / 5f));
        var rows = (count + columns - 1) / columns;
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("box");
            go.transform.position = new Vector3(((i / rows) * 2) + 1, ((i % rows) * 2) + 1, 0);
            var box = go.AddComponent<BoxCollider2D>();
            boxes?.Add(box);
        }
        return new Vector2(columns * 2, rows * 2);
    }

    /// <summary>Ray i starts at a low-discrepancy point of the area and turns by the golden angle.</summary>
    public static (Vector2[] Origins, Vector2[] Directions) MakeRays(Vector2 area)
    {
        var origins = new Vector2[Rays];
        var directions = new Vector2[Rays];
        for (var i = 1; i <= Rays; i++)
        {
            var angle = i * 2.399963;
            origins[i - 1] = new Vector2((float)(Fract(i * 0.618034) * area.X), (float)(Fract(i * 0.414214) * area.Y));
            directions[i - 1] = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
        }
        return (origins, directions);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="Rays"/> casts among 1,000 boxes and prints the rate.</summary>
    public static void RunFrames(int frames)
    {
        using var host = new Kiln.Engine.Platform.HeadlessHost();
        var (origins, directions) = MakeRays(Build(1000));
        var hits = 0;
        var warmUp = JitWarmUp.Run(() => hits = Frame(origins, directions), WarmUpFrames);
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            hits = Frame(origins, directions);
        }
        var seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"Kiln raycast: {frames * Rays / seconds:F0} rays per second, {hits} hits per frame, after {warmUp} frames of warm-up.");
    }

    private static int Frame(Vector2[] origins, Vector2[] directions)
    {
        var hits = 0;
        for (var i = 0; i < origins.Length; i++)
        {
            if (Physics2D.Raycast(origins[i], directions[i], Length).collider is not null)
            {
                hits++;
            }
        }
        return hits;
    }

    private static double Fract(double x) => x - Math.Floor(x);
}
