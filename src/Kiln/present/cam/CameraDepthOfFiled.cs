/*
 * Blends a sharp camera image with a small blurred copy of it. Enabling requests the depth
 * texture, and each render shrinks the source, blurs it back and forth between two temporary
 * targets, then composites at full size. When the shader isn't found, the image is copied
 * unchanged.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Cam;

/// <summary>Depth of field at an eighth of the image: separable blur pairs, then a composite by depth.</summary>
public class CameraDepthOfFiled : ScriptBehaviour
{
    public float BlurSize = 10f;
    public int interator = 2;
    public float FocusDistance = 0.5f;
    public float FocusRange = 0.1f;
    private Material? mat;

    public Camera? camera => GetComponent<Camera>();

    /// <summary>The effect's material, made on first use from "ZaduZoraro/CameraDepthOfFiled"; none without that shader.</summary>
    public Material? Mat
    {
        get
        {
            if (mat is { IsDestroyed: false })
                return mat;
            // A failed lookup leaves the field null, so the next use searches again.
            var shader = Shader.Find(CameraShaders.CameraDepthOfFiled);
            return mat = shader is null ? null : new Material(shader) { name = nameof(CameraDepthOfFiled) };
        }
    }

    protected override void OnEnable()
    {
        if (camera is { } cam)
            cam.depthTextureMode = DepthTextureMode.Depth;
    }

    protected override void OnDisable()
    {
        if (camera is { } cam)
            cam.depthTextureMode &= ~DepthTextureMode.Depth;
    }

    protected override void OnDestroy() => EffectTargets.Drop(ref mat);

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (Mat is not { } mat)
        {
            Graphics.Blit(source, destination);
            return;
        }
        // A 1920 by 1080 source gives targets of 240 by 135.
        var a = EffectTargets.Temporary(source.width / 8, source.height / 8);
        var b = EffectTargets.Temporary(source.width / 8, source.height / 8);
        mat.SetFloat("_BlurSize", BlurSize);
        mat.SetFloat("_FocusDistance", FocusDistance);
        mat.SetFloat("_FocusRange", FocusRange);
        Graphics.Blit(source, a);
        for (var i = 0; i < interator; i++)
        {
            Graphics.Blit(a, b, mat, 0);
            // The second pass writes back into a, so a holds the newest result after any number of
            // rounds, even zero.
            Graphics.Blit(b, a, mat, 1);
        }
        mat.SetTexture("_BlurTex", a);
        Graphics.Blit(source, destination, mat, 2);
        // Pass 2 samples a through _BlurTex, so neither target is given back before that draw.
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }
}
