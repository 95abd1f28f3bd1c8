/*
 * Submits one single-triangle mesh 1,000 times per invocation to a shared NullRenderDevice. Setup
 * builds the mesh and both materials, then both benchmarks loop over DrawMesh and return the
 * device's draw-call counter, which gives BenchmarkDotNet a result to consume. A reported time
 * covers the whole loop, so divide it by Draws for the cost of one draw.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Bench.Rendering;

/// <summary>
/// Cost of submitting draws through the shared device layer: consecutive draws with one material
/// (state and uniform caches hit) against draws that alternate between two materials.
/// </summary>
[MemoryDiagnoser]
public class DrawSubmissionBenchmarks
{
    private const int Draws = 1000;
    private readonly NullRenderDevice device = new();
    private Mesh mesh = null!;
    private Material first = null!;
    private Material second = null!;

    [GlobalSetup]
    public void Setup()
    {
        mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], triangles = [0, 1, 2] };
        first = new Material(Shader.Find("Sprites/Default")!) { mainTexture = new Texture2D(4, 4) };
        second = new Material(Shader.Find("Unlit/Color")!);
        // Drawing once with each material here keeps first-use work out of the timed loops.
        device.DrawMesh(mesh, 0, first, 0, Matrix4x4.Identity);
        device.DrawMesh(mesh, 0, second, 0, Matrix4x4.Identity);
    }

    [Benchmark(Baseline = true)]
    public int OneMaterial()
    {
        for (var i = 0; i < Draws; i++)
        {
            device.DrawMesh(mesh, 0, first, 0, Matrix4x4.Identity);
        }
        return device.Stats.DrawCalls;
    }

    [Benchmark]
    public int AlternatingMaterials()
    {
        for (var i = 0; i < Draws; i++)
        {
            // Even i takes first and odd i takes second, so consecutive draws never share a
            // material.
            device.DrawMesh(mesh, 0, (i & 1) == 0 ? first : second, 0, Matrix4x4.Identity);
        }
        return device.Stats.DrawCalls;
    }
}
