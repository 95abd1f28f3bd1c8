namespace Kiln.Engine.Rendering;

/// <summary>How a particle's quad is laid out.</summary>
public enum ParticleSystemRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard = 0,

    /// <summary>Stretched along the particle's velocity by <see cref="ParticleSystemRenderer.lengthScale"/> and <see cref="ParticleSystemRenderer.velocityScale"/>.</summary>
    Stretch = 1,
}
