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
    private readonly NullRenderDevice _device = new();
    private Mesh _mesh = null!;
    private Material _first = null!;
    private Material _second = null!;

    [GlobalSetup]
    public void Setup()
    {
        _mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], triangles = [0, 1, 2] };
        _first = new Material(Shader.Find("Sprites/Default")!) { mainTexture = new Texture2D(4, 4) };
        _second = new Material(Shader.Find("Unlit/Color")!);
        _device.DrawMesh(_mesh, 0, _first, 0, Matrix4x4.Identity);
        _device.DrawMesh(_mesh, 0, _second, 0, Matrix4x4.Identity);
    }

    [Benchmark(Baseline = true)]
    public int OneMaterial()
    {
        for (var i = 0; i < Draws; i++)
        {
            _device.DrawMesh(_mesh, 0, _first, 0, Matrix4x4.Identity);
        }
        return _device.stats.drawCalls;
    }

    [Benchmark]
    public int AlternatingMaterials()
    {
        for (var i = 0; i < Draws; i++)
        {
            _device.DrawMesh(_mesh, 0, (i & 1) == 0 ? _first : _second, 0, Matrix4x4.Identity);
        }
        return _device.stats.drawCalls;
    }
}
