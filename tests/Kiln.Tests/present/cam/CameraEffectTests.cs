/*
 * Checks the camera image effects by running whole frames and reading back the draws that the
 * recording device kept. A typical test adds effect components to a camera from the base class,
 * calls Step, then picks draws by shader name and inspects their targets, pass numbers and
 * material values. Map renders from the start, while Story begins disabled and has to be enabled
 * before its effects can run. Graphics.device and the shared render texture pool outlive a single
 * effect, so the test that swaps the device restores it in a finally block.
 */
using System.Numerics;
using Kiln.Cam;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Tests.Present.Cam;

public class CameraEffectTests : CameraTest
{
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void TheBlurWorksAtAQuarterOfTheImage(int iterations)
    {
        var blur = Map.gameObject.AddComponent<CameraBlur>();
        blur.blurShader = Shader.Find(CameraShaders.BlurAndFlares);
        blur.iterations = iterations;
        Step();
        var passes = DrawsWith(CameraShaders.BlurAndFlares);
        // One down-sample draw plus one per iteration: 3 gives four draws, 0 leaves just the
        // down-sample. Each side is a quarter of the screen, 1280 / 4 = 320 and 720 / 4 = 180.
        Assert.Equal(1 + iterations, passes.Count);
        Assert.All(passes, p => Assert.Equal((320, 180), Size(p.Target)));
        // The last pass's taps are 0.5 + (iterations - 1) × spread pixels out; the down-sample's one pixel.
        var o = iterations == 0 ? 1f : 0.5f + (iterations - 1) * 0.6f;
        // For 3 iterations o is 0.5 + 2 × 0.6 = 1.7, and for 0 it is 1. The test sets no spread,
        // so 0.6 has to match the component's default.
        Assert.Equal(new Vector4(o, -o, 0, 0), passes[^1].Material.GetVector("_Tap3"));
        // The blur stays off screen until a plain copy takes the last pass's target to the screen,
        // which a null target stands for.
        var copy = Assert.Single(Draws, d => d.Material.shader.name == BuiltinShaders.BlitCopy && d.MainTexture == passes[^1].Target);
        Assert.Null(copy.Target);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void TheOutlineBlursAScaledStencilAndComposesIt(int iteration)
    {
        var outline = Story.gameObject.AddComponent<CameraOutline>();
        outline.iteration = iteration;
        outline.cullingMask = 1 << 8;
        outline.outlineColor = new Color(1, 0, 0, 1);
        outline.intensity = 3;
        // The base class disables Story, so without this line the frame would skip the camera and
        // record no outline draws.
        Story.enabled = true;
        Step();

        // The stencil has its own camera on a child object of Story. It stays disabled, so the
        // frame does not render it as one more ordinary camera.
        var outlineCamera = Story.transform.Find(CameraOutline.NODE)!.GetComponent<Camera>()!;
        Assert.Same(outlineCamera, outline.OutlineCamera);
        Assert.False(outlineCamera.enabled);
        Assert.Equal((1 << 8, CameraClearFlags.SolidColor, RenderingPath.VertexLit, false, false),
            (outlineCamera.cullingMask, outlineCamera.clearFlags, outlineCamera.renderingPath, outlineCamera.allowHDR, outlineCamera.useOcclusionCulling));

        var blurs = DrawsWith(CameraShaders.IEBlur);
        Assert.Equal(iteration, blurs.Count);
        Assert.All(blurs, p => Assert.Equal((320, 180), Size(p.Target)));
        var compose = Assert.Single(DrawsWith(CameraShaders.IEOutline));
        Assert.Null(compose.Target);
        var blurMap = (RenderTexture)compose.Material.GetTexture("_BlurMap")!;
        Assert.Equal((320, 180), Size(blurMap));
        // The stencil map keeps the full screen size; only the blur map is scaled down, to a
        // quarter of each side.
        Assert.Equal((1280, 720), Size((RenderTexture)compose.Material.GetTexture("_StencilMap")!));
        Assert.Equal(new Vector4(1, 0, 0, 1), compose.Material.GetVector("_OutlineColor"));
        Assert.Equal(3f, compose.Material.GetFloat("_Intensity"));
        // The offset is one texel of the 320 × 180 target. With no iterations there is no blur
        // draw to do the scaling, so a plain copy must fill the blur map instead, or the compose
        // pass would have nothing to read.
        if (iteration > 0)
            Assert.Equal(new Vector4(1f / 320, 1f / 180, 0, 0), blurs[^1].Material.GetVector("_Offset"));
        else
            Assert.Contains(Draws, d => d.Target == blurMap && d.Material.shader.name == BuiltinShaders.BlitCopy);
        // The component lets go of its stencil by the end of the frame, so code that needs it has
        // to read it while the frame renders.
        Assert.Null(outline.StencilMap);
    }

    [Fact]
    public void TheDepthOfFieldBlursAnEighthInPassPairs()
    {
        var dof = Map.gameObject.AddComponent<CameraDepthOfFiled>();
        // Adding the component is enough to request the depth texture, before any frame has run.
        // Disabling it further down withdraws the request just as promptly.
        Assert.Equal(DepthTextureMode.Depth, Map.depthTextureMode);
        dof.FocusDistance = 0.3f;
        Step();
        var passes = DrawsWith(CameraShaders.CameraDepthOfFiled);
        // Passes 0 and 1 form a pair that runs twice at 160 × 90 (1280 / 8 by 720 / 8); pass 2
        // then composes the result onto the screen.
        Assert.Equal([0, 1, 0, 1, 2], passes.Select(p => p.Pass));
        Assert.All(passes.Take(4), p => Assert.Equal((160, 90), Size(p.Target)));
        Assert.Null(passes[^1].Target);
        Assert.Equal((160, 90), Size((RenderTexture)dof.Mat!.GetTexture("_BlurTex")!));
        // Only the focus distance was set by the test; the blur size of 10 and the range of 0.1
        // come from the component itself.
        Assert.Equal((10f, 0.3f, 0.1f), (dof.Mat.GetFloat("_BlurSize"), dof.Mat.GetFloat("_FocusDistance"), dof.Mat.GetFloat("_FocusRange")));
        dof.enabled = false;
        Assert.Equal(DepthTextureMode.None, Map.depthTextureMode);
    }

    [Fact]
    public void TheDepthOfFieldComposesWithTheCamerasOwnDepthTexture()
    {
        var dof = Map.gameObject.AddComponent<CameraDepthOfFiled>();
        // Added after the depth of field, so the probe's turn in the image chain comes once that
        // effect has set its material's depth texture.
        var probe = Map.gameObject.AddComponent<DepthProbe>();
        Step();
        Assert.NotNull(probe.CameraDepth);
        Assert.Equal((1280, 720), Size(probe.CameraDepth));
        Assert.Same(probe.CameraDepth, probe.MaterialDepth);
        // Both references are gone after the frame. The depth texture can be used only during
        // rendering, which is why the probe has to record it from inside the chain.
        Assert.Null(Map.depthTexture);
        Assert.Null(dof.Mat!.GetTexture("_CameraDepthTexture"));

        // Nothing else asks for depth here, so the next frame must reach the probe without a depth
        // texture.
        dof.enabled = false;
        probe.CameraDepth = null;
        Step();
        Assert.Null(probe.CameraDepth);
    }

    /// <summary>
    /// Captures, in the middle of a frame, references that are cleared again before Step returns.
    /// MaterialDepth stays null when the depth of field or its material is absent.
    /// </summary>
    private sealed class DepthProbe : ScriptBehaviour
    {
        public RenderTexture? CameraDepth;
        public Texture? MaterialDepth;

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            CameraDepth = GetComponent<Camera>()!.depthTexture;
            MaterialDepth = GetComponent<CameraDepthOfFiled>()?.Mat?.GetTexture("_CameraDepthTexture");
            // An effect in the chain has to write its destination; without this copy the image
            // would stop at the probe.
            Graphics.Blit(source, destination);
        }
    }

    [Fact]
    public void EveryTemporaryTargetIsReturnedFrameAfterFrame()
    {
        Map.gameObject.AddComponent<CameraBlur>().blurShader = Shader.Find(CameraShaders.BlurAndFlares);
        Map.gameObject.AddComponent<CameraDepthOfFiled>();
        Story.gameObject.AddComponent<CameraOutline>();
        Story.gameObject.AddComponent<CameraShader>().shader = Shader.Find(CameraShaders.CameraRadialBlur);
        Story.enabled = true;
        Step();
        // The first frame may create the targets it needs, so the baseline is taken after it. From
        // then on the same effects must manage with the same pool.
        var pooled = RenderTexturePool.Shared.Count;
        for (var i = 0; i < 100; i++)
        {
            Step();
            Assert.Equal(pooled, RenderTexturePool.Shared.Count);
            // An unchanged Count shows that no target was added, and a FreeCount equal to it shows
            // that none is still on loan. A single missed return would break one of the two.
            Assert.Equal(pooled, RenderTexturePool.Shared.FreeCount);
        }
    }

    [Fact]
    public void SwitchingAnEffectOffDropsWhatItMade()
    {
        var outline = Story.gameObject.AddComponent<CameraOutline>();
        Story.enabled = true;
        Step();
        // Taken before the switch-off, so that the object's destruction can be checked without
        // going through the component.
        var outlineObject = outline.OutlineCamera!.gameObject;
        outline.enabled = false;
        Step();
        Assert.True(outlineObject.IsDestroyed);
        outline.enabled = true;
        Step();
        Assert.NotNull(outline.OutlineCamera);

        var blur = Map.gameObject.AddComponent<CameraBlur>();
        blur.blurShader = Shader.Find(CameraShaders.BlurAndFlares);
        Step();
        var material = DrawsWith(CameraShaders.BlurAndFlares)[0].Material;
        // Immediate destruction has to release the material in the same call, so no Step comes
        // before the check.
        EngineObject.DestroyImmediate(blur);
        Assert.True(material.IsDestroyed);
    }

    [Fact]
    public void ABlurWithoutARunnableShaderSwitchesItselfOff()
    {
        var blur = Map.gameObject.AddComponent<CameraBlur>();
        var dof = Map.gameObject.AddComponent<CameraDOF>();
        // Neither effect was given a shader. They find that out during the frame and clear their
        // own enabled flag.
        Step();
        Assert.False(blur.enabled);
        Assert.False(dof.enabled);
    }

    [Fact]
    public void OnADeviceWithoutRenderTargetsTheEffectsSwitchThemselvesOff()
    {
        var recording = Graphics.device;
        Graphics.device = new NoTargetsDevice();
        try
        {
            // The answer follows the current device, so it turns false after the swap and true
            // again once the recording device is back.
            Assert.False(Engine.Platform.SystemInfo.supportsImageEffects);
            var blur = Map.gameObject.AddComponent<CameraBlur>();
            blur.blurShader = Shader.Find(CameraShaders.BlurAndFlares);
            var dof = Map.gameObject.AddComponent<CameraDOF>();
            // Both effects have a shader this time, which leaves the missing render targets as the
            // only reason to switch off.
            dof.shader = Shader.Find(CameraShaders.IEBlur);
            Step();
            Assert.False(blur.enabled);
            Assert.False(dof.enabled);
        }
        finally
        {
            Graphics.device = recording;
        }
        Assert.True(Engine.Platform.SystemInfo.supportsImageEffects);
    }

    /// <summary>
    /// Stands for a device whose framebuffer creation fails. The override throws, so it never has
    /// to assign the out parameter.
    /// </summary>
    private sealed class NoTargetsDevice : NullRenderDevice
    {
        protected override int CreateRenderTargetCore(int width, int height, int depthBits, out int colorTexture) =>
            throw new InvalidOperationException("no framebuffers");
    }

    [Fact]
    public void TheHandSetEffectsBlitWithTheirValues()
    {
        var shader = Shader.Find(CameraShaders.IEBlur)!;
        Map.gameObject.AddComponent<CameraDOF>().shader = shader;
        var effect = Map.gameObject.AddComponent<GameCore.CameraEffect>();
        effect.blurShader = shader;
        Step();
        var passes = DrawsWith(CameraShaders.IEBlur);
        // Both components share one shader, so the three draws can be told apart only by their
        // order in the frame.
        Assert.Equal(3, passes.Count);
        Assert.Equal((0f, 0.01f), (passes[0].Material.GetFloat("focalDistance01"), passes[0].Material.GetFloat("_OffsetDistance")));
        // The offset is one texel of a 1280 pixel wide image along x and nothing along y.
        Assert.Equal(new Vector4(1f / 1280, 0, 0, 0), passes[2].Material.GetVector("offsets"));
        Assert.Null(passes[2].Target);
        Assert.Equal((1280, 720), Size(passes[1].Target));
    }
}
