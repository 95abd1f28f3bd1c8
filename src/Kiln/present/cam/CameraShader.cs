/*
 * Runs the image pass through the shared material, made by the first instance that has a shader
 * and finds no live one; with no material the image is copied unchanged. Disabling or destroying
 * any instance drops it for all, and a later pass makes it anew.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Cam;

/// <summary>Draws the camera's image through one shader, with a material all instances share.</summary>
public class CameraShader : ScriptBehaviour
{
    private static Material? material;

    public Shader? shader;

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is not { IsDestroyed: false } && shader is not null)
            material = new Material(shader) { name = nameof(CameraShader) };
        if (material is null)
            Graphics.Blit(source, destination);
        else
            Graphics.Blit(source, destination, material, 0);
    }

    protected override void OnDisable() => EffectTargets.Drop(ref material);

    protected override void OnDestroy()
    {
        EffectTargets.Drop(ref material);
        shader = null;
    }
}
