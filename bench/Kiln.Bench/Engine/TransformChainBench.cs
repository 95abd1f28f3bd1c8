/*
 * Measures how long a change at the root takes to reach the world position of the deepest
 * transform. Setup builds the chain and stores an equal matrix for each node, so both benchmarks
 * compute the same thing. Each moves the root a little before asking for the leaf, so an answer
 * kept from the previous call cannot be reused.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Engine;

/// <summary>World position of the leaf of a depth-8 chain after moving the root, against hand-written matrix products.</summary>
[MemoryDiagnoser]
public class TransformChainBench
{
    private const int Depth = 8;
    private readonly Matrix4x4[] locals = new Matrix4x4[Depth];
    private HeadlessHost host = null!;
    private Transform root = null!;
    private Transform leaf = null!;
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Transform? parent = null;
        for (var i = 0; i < Depth; i++)
        {
            var node = new GameObject($"n{i}").transform;
            // Passing false keeps the local values as they are instead of preserving the world
            // pose. The first node gets a null parent and becomes the root.
            node.SetParent(parent, false);
            node.localPosition = new Vector3(0, 1, 0.5f);
            node.localRotation = Rotations.Euler(5, 10 * i, 0);
            node.localScale = new Vector3(1.1f, 1f, 0.9f);
            // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, then
            // rotation, then translation.
            locals[i] = Matrix4x4.CreateScale(node.localScale) * Matrix4x4.CreateFromQuaternion(node.localRotation)
                * Matrix4x4.CreateTranslation(node.localPosition);
            parent = node;
            if (i == 0)
            {
                root = node;
            }
        }
        leaf = parent!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public Vector3 HandWrittenChain()
    {
        x += 0.001f;
        // The root's rotation and scale are known; only its translation moves.
        var world = locals[0];
        // The 1 and 0.5 repeat the root's position from Setup and must change together with it.
        world.Translation = new Vector3(x, 1, 0.5f);
        for (var i = 1; i < Depth; i++)
        {
            // The child's matrix stands on the left for the same row-vector reason; swapping the
            // operands would give a different position.
            world = locals[i] * world;
        }
        return world.Translation;
    }

    [Benchmark]
    public Vector3 TransformChain()
    {
        x += 0.001f;
        // Setting the position only changes the root; reading the leaf afterwards is what demands
        // the result through all eight levels.
        root.localPosition = new Vector3(x, 1, 0.5f);
        return leaf.position;
    }
}
