using BenchmarkDotNet.Attributes;
using Kiln.Cam;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Bench.Present;

/// <summary>
/// One headless frame of a camera with the blur, the depth of field and the outline on it, against the same
/// camera without effects, on the null render device; the allocation column shows what the effects allocate per frame.
/// </summary>
[MemoryDiagnoser]
public class CameraEffectsBench
{
    private HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(Plain))]
    public void SetupPlain() => Setup(false);

    [GlobalSetup(Target = nameof(WithEffects))]
    public void SetupEffects() => Setup(true);

    private void Setup(bool effects)
    {
        host = new HeadlessHost();
        // The headless recording device keeps a record per draw; the null device draws as a backend would.
        Graphics.device = new NullRenderDevice(1280, 720);
        new GameObject("Boot").AddComponent<CameraManager>();
        var camera = new GameObject("MapCamera").AddComponent<Camera>();
        if (effects)
        {
            camera.gameObject.AddComponent<CameraBlur>().blurShader = Shader.Find(CameraShaders.BlurAndFlares);
            camera.gameObject.AddComponent<CameraDepthOfFiled>();
            camera.gameObject.AddComponent<CameraOutline>();
        }
        for (var i = 0; i < 10; i++)
            host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "frame, camera without effects")]
    public void Plain() => host.Step(1f / 60f);

    [Benchmark(Description = "frame, blur + depth of field + outline")]
    public void WithEffects() => host.Step(1f / 60f);
}
