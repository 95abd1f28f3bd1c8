/*
 * Runs the camera's image through pass 0 of one shader, with a material made on the first render
 * and reused after that. Without a shader the image is copied unchanged, so the camera still shows
 * a picture.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Cam;

/// <summary>A depth-of-field pass through a shader set by hand; it asks its camera for the depth texture.</summary>
public class CameraDOF : ScriptBehaviour
{
    public Shader? shader;
    private Material? material;

    public Camera? camera => GetComponent<Camera>();

    protected override void Start()
    {
        if (!EffectTargets.Runs(shader))
            enabled = false;
    }

    protected override void OnEnable()
    {
        // Adds the depth flag to the mode rather than replacing it, so other textures already
        // requested from this camera stay on.
        if (camera is { } cam)
            cam.depthTextureMode |= DepthTextureMode.Depth;
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (shader is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        material ??= new Material(shader) { name = nameof(CameraDOF) };
        material.SetFloat("focalDistance01", 0f);
        material.SetFloat("_OffsetDistance", 0.01f);
        Graphics.Blit(source, destination, material, 0);
    }

    protected override void OnDisable() => EffectTargets.Drop(ref material);

    protected override void OnDestroy() => EffectTargets.Drop(ref material);
}
