using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Rendering;

/// <summary>
/// A depth-of-field image effect on a camera. It asks its camera for the depth texture, turns each pixel's
/// distance from the focal plane into a blur amount, blurs a half-size copy by that
/// amount in two directions and mixes it over the sharp image. The focal plane is at <see cref="focalTransform"/>
/// when set, else <see cref="focalLength"/> in front of the camera.
/// </summary>
public sealed class DepthOfField : ScriptBehaviour
{
    private Material? effectMaterial;

    /// <summary>The object the camera focuses on; none: <see cref="focalLength"/>.</summary>
    public Transform? focalTransform { get; set; }

    /// <summary>Distance of the focal plane in front of the camera when there is no focal object.</summary>
    public float focalLength { get; set; } = 10f;

    /// <summary>Depth around the focal plane that stays sharp, as a fraction of the far plane distance.</summary>
    public float focalSize { get; set; } = 0.05f;

    /// <summary>How fast blur grows away from the focal plane.</summary>
    public float aperture { get; set; } = 0.5f;

    /// <summary>Largest blur radius, in pixels of the half-size image.</summary>
    public float maxBlurSize { get; set; } = 2f;

    public DofBlurSampleCount blurSampleCount { get; set; } = DofBlurSampleCount.High;

    /// <summary>Blur at full size instead of half size.</summary>
    public bool highResolution { get; set; }

    /// <summary>The shader of the effect's passes; "Hidden/Dof/DepthOfFieldHdr" unless set.</summary>
    public Shader? dofHdrShader { get; set; }

    /// <summary>The focal distance now, as a fraction of the camera's far plane distance.</summary>
    public float FocalDistance01(Camera camera)
    {
        var distance = focalTransform is { IsDestroyed: false } focus ? camera.WorldToViewportPoint(focus.position).Z : focalLength;
        return Math.Clamp(distance / Math.Max(camera.farClipPlane, 1e-4f), 0f, 1f);
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var camera = GetComponent<Camera>();
        dofHdrShader ??= Shader.Find(DepthOfFieldShaders.DepthOfFieldHdr);
        if (camera is null || dofHdrShader is not { isSupported: true } || dofHdrShader.passCount < 3)
        {
            Graphics.Blit(source, destination);
            return;
        }
        if (camera.depthTexture is not { } depth)
        {
            // Enabled after this render began: the depth comes with the next one.
            camera.depthTextureMode |= DepthTextureMode.Depth;
            Graphics.Blit(source, destination);
            return;
        }
        effectMaterial ??= new Material(dofHdrShader) { name = DepthOfFieldShaders.DepthOfFieldHdr };
        if (effectMaterial.shader != dofHdrShader)
        {
            effectMaterial.shader = dofHdrShader;
        }
        var divisor = highResolution ? 1 : 2;
        var width = Math.Max(1, source.width / divisor);
        var height = Math.Max(1, source.height / divisor);
        var coc = RenderTexture.GetTemporary(width, height);
        var blurred = RenderTexture.GetTemporary(width, height);
        try
        {
            effectMaterial.SetTexture("_DepthTex", depth);
            effectMaterial.SetVector("_DofFocus", new Vector4(FocalDistance01(camera), focalSize * 0.5f, aperture, 0f));
            Graphics.Blit(source, coc, effectMaterial, DepthOfFieldShaders.CircleOfConfusionPass);
            var taps = blurSampleCount switch
            {
                DofBlurSampleCount.Low => 4,
                DofBlurSampleCount.Medium => 8,
                _ => 12,
            };
            effectMaterial.SetVector("_DofBlur", new Vector4(maxBlurSize / width, 0f, taps, 0f));
            Graphics.Blit(coc, blurred, effectMaterial, DepthOfFieldShaders.BlurPass);
            effectMaterial.SetVector("_DofBlur", new Vector4(0f, maxBlurSize / height, taps, 0f));
            Graphics.Blit(blurred, coc, effectMaterial, DepthOfFieldShaders.BlurPass);
            effectMaterial.SetTexture("_BlurTex", coc);
            Graphics.Blit(source, destination, effectMaterial, DepthOfFieldShaders.CompositePass);
        }
        finally
        {
            effectMaterial.SetTexture("_BlurTex", null);
            effectMaterial.SetTexture("_DepthTex", null);
            RenderTexture.ReleaseTemporary(coc);
            RenderTexture.ReleaseTemporary(blurred);
        }
    }

    protected override void OnEnable()
    {
        if (GetComponent<Camera>() is { } camera)
        {
            camera.depthTextureMode |= DepthTextureMode.Depth;
        }
    }

    protected override void OnDestroy()
    {
        if (effectMaterial is not null)
        {
            DestroyImmediate(effectMaterial);
        }
        effectMaterial = null;
    }
}
