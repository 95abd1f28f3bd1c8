using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Bench.Rendering;

/// <summary>
/// One camera frame of <see cref="Count"/> sprites of one atlas on the recording device: the camera's sorted and
/// batched draw (one draw call) against the baseline of submitting every sprite's quad as a draw of its own (which
/// no frame clears: the device keeps a bounded recording).
/// </summary>
[MemoryDiagnoser]
public class SpriteBatchingBenchmarks
{
    [Params(1_000, 10_000, 50_000)]
    public int Count { get; set; }
    private HeadlessHost host = null!;
    private Camera camera = null!;
    private SpriteRenderer[] sprites = null!;
    private Mesh quad = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 3.6f;
        camera.transform.position = new Vector3(0, 0, -10);
        var atlas = new Texture2D(256, 64, "atlas");
        var random = new Random(3);
        sprites = new SpriteRenderer[Count];
        for (var i = 0; i < Count; i++)
        {
            sprites[i] = new GameObject("sprite").AddComponent<SpriteRenderer>();
            sprites[i].sprite = Sprite.Create(atlas, new Rect(i % 4 * 64, 0, 64, 64), new Vector2(0.5f, 0.5f));
            sprites[i].transform.position = new Vector3((float)random.NextDouble() * 12 - 6, (float)random.NextDouble() * 7 - 3.5f, 0);
        }
        quad = new Mesh { vertices = [new(-0.32f, 0.32f, 0), new(0.32f, 0.32f, 0), new(-0.32f, -0.32f, 0), new(0.32f, -0.32f, 0)], triangles = [0, 1, 3, 3, 2, 0] };
        camera.Render();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int OneDrawPerSprite()
    {
        var device = Graphics.device;
        var material = SpriteRenderer.DefaultMaterial;
        device.SetRenderTarget(null);
        device.SetViewProjection(camera.worldToCameraMatrix, camera.projectionMatrix);
        foreach (var sprite in sprites)
        {
            material.mainTexture = sprite.sprite!.texture;
            device.DrawMesh(quad, 0, material, 0, sprite.transform.localToWorldMatrix);
        }
        return device.Stats.DrawCalls;
    }

    [Benchmark]
    public int BatchedCameraRender()
    {
        camera.Render();
        return Graphics.device.Stats.DrawCalls;
    }
}
