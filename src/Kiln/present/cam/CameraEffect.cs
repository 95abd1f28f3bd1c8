using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace GameCore;

/// <summary>A one-pixel blur, vertical then horizontal, through a shader set by hand.</summary>
public class CameraEffect : ScriptBehaviour
{
    public Shader? blurShader;
    public Material? blurMat;
    public float onePixelWidth = 1f / 1280f;
    public float onePixelHeight = 1f / 720f;

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (blurMat is null && blurShader is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        blurMat ??= new Material(blurShader!) { name = nameof(CameraEffect) };
        // The vertical pass cannot read and write one image, so it goes through a temporary target.
        var vertical = Kiln.Cam.EffectTargets.Temporary(source.width, source.height);
        blurMat.SetVector("offsets", new Vector4(0, onePixelHeight, 0, 0));
        Graphics.Blit(source, vertical, blurMat, 0);
        blurMat.SetVector("offsets", new Vector4(onePixelWidth, 0, 0, 0));
        Graphics.Blit(vertical, destination, blurMat, 0);
        RenderTexture.ReleaseTemporary(vertical);
    }
}
