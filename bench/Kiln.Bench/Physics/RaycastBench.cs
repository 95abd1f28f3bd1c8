/*
 * Times nearest-hit casts of one fixed set of rays over one grid of boxes. Setup builds the host,
 * the boxes, the rays and a few 3D cubes; each benchmark then casts all the rays and returns its
 * hit count, which keeps the casts from being optimised away. OperationsPerInvoke is the number of
 * rays, so the reported times are per ray.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Physics;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Physics;

/// <summary>
/// 1,000 nearest-hit 2D ray casts among 100, 1,000 and 10,000 static boxes through the engine's tree, against
/// testing every box in turn (the baseline) on the same layout; and the 3D cast for its memory.
/// </summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private readonly List<BoxCollider2D> boxes = [];
    private HeadlessHost host = null!;
    private Vector2[] origins = null!;
    private Vector2[] directions = null!;

    [Params(100, 1000, 10000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        (origins, directions) = RaycastLayout.MakeRays(RaycastLayout.Build(Colliders, boxes));
        // Targets for Tree3D only: 20 cubes at z = 10, with x from 0 to 57.
        for (var i = 0; i < 20; i++)
        {
            var go = new Kiln.Engine.Objects.GameObject("cube");
            go.transform.position = new Vector3(i * 3, 0, 10);
            go.AddComponent<BoxCollider>();
        }
        // The first query brings every collider's world outline up to date.
        Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Build appends to this list, so boxes left in it would be cast against again after
        // another Setup.
        boxes.Clear();
        host.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = RaycastLayout.Rays)]
    public int EveryBox()
    {
        var hits = 0;
        for (var i = 0; i < origins.Length; i++)
        {
            // The best distance so far is passed to the next Cast as its limit. The loop does not
            // compare distances itself, so it relies on Cast reporting only hits within that
            // limit.
            var best = RaycastLayout.Length;
            BoxCollider2D? nearest = null;
            foreach (var box in boxes)
            {
                if (box.Cast(origins[i], directions[i], best, out var distance, out _))
                {
                    best = distance;
                    nearest = box;
                }
            }
            hits += nearest is null ? 0 : 1;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = RaycastLayout.Rays)]
    public int Tree()
    {
        var hits = 0;
        for (var i = 0; i < origins.Length; i++)
        {
            hits += Physics2D.Raycast(origins[i], directions[i], RaycastLayout.Length).collider is null ? 0 : 1;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = RaycastLayout.Rays)]
    public int Tree3D()
    {
        var hits = 0;
        for (var i = 0; i < origins.Length; i++)
        {
            // Only the X parts are used: the ray starts at y = 0, z = 0 and moves one unit in z
            // for each directions[i].X in x, towards the row of cubes.
            var o = origins[i];
            hits += Kiln.Engine.Physics.Physics.Raycast(new Vector3(o.X, 0, 0), new Vector3(directions[i].X, 0, 1), out _, 50f) ? 1 : 0;
        }
        return hits;
    }
}
