/*
 * Blurs a camera's image as it is rendered, passing it through a chain of small temporary targets.
 * Start turns the behaviour off when the shader can't run, and a render without a material copies
 * the image unchanged. Each pass reads the previous target and writes a new one, and the last is
 * stretched over the destination.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Cam;

/// <summary>A blur at a quarter of the camera's image: a four-tap down-sample, then <see cref="iterations"/> widening four-tap passes.</summary>
public class CameraBlur : ScriptBehaviour
{
    /// <summary>
    /// Static, so all instances draw with one material, made from the shader of whichever instance
    /// renders while there is none.
    /// </summary>
    private static Material? material;

    public int iterations = 3;
    public float blurSpread = 0.6f;
    public Shader? blurShader;

    private Material? Material()
    {
        if (material is { IsDestroyed: false })
            return material;
        return material = blurShader is null ? null : new Material(blurShader) { name = nameof(CameraBlur) };
    }

    protected override void Start()
    {
        if (!EffectTargets.Runs(blurShader))
            enabled = false;
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (Material() is not { } material)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var current = EffectTargets.Temporary(source.width / 4, source.height / 4);
        FourTap(source, current, material, 1f);
        for (var i = 0; i < iterations; i++)
        {
            var next = EffectTargets.Temporary(current.width, current.height);
            // The tap offset grows with each pass: 0.5, 1.1 and 1.7 pixels with the default spread
            // of 0.6.
            FourTap(current, next, material, 0.5f + i * blurSpread);
            // Released only once the pass has read it, which leaves a single target held for the
            // final copy.
            RenderTexture.ReleaseTemporary(current);
            current = next;
        }
        Graphics.Blit(current, destination);
        RenderTexture.ReleaseTemporary(current);
    }

    /// <summary>Four taps at (−o, −o), (−o, +o), (+o, +o), (+o, −o) pixels of the source.</summary>
    internal static void FourTap(Texture source, RenderTexture target, Material material, float o)
    {
        material.SetVector("_Tap0", new Vector4(-o, -o, 0, 0));
        material.SetVector("_Tap1", new Vector4(-o, o, 0, 0));
        material.SetVector("_Tap2", new Vector4(o, o, 0, 0));
        material.SetVector("_Tap3", new Vector4(o, -o, 0, 0));
        Graphics.Blit(source, target, material, 0);
    }

    protected override void OnDisable() => EffectTargets.Drop(ref material);

    protected override void OnDestroy()
    {
        EffectTargets.Drop(ref material);
        blurShader = null;
    }
}
