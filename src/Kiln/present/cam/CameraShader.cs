using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Cam;

/// <summary>Draws the camera's image through one shader, with a material all instances share.</summary>
public class CameraShader : ScriptBehaviour
{
    private static Material? m_Material;

    public Shader? shader;

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (m_Material is not { IsDestroyed: false } && shader is not null)
            m_Material = new Material(shader) { name = nameof(CameraShader) };
        if (m_Material is null)
            Graphics.Blit(source, destination);
        else
            Graphics.Blit(source, destination, m_Material, 0);
    }

    protected override void OnDisable() => EffectTargets.Drop(ref m_Material);

    protected override void OnDestroy()
    {
        EffectTargets.Drop(ref m_Material);
        shader = null;
    }
}
