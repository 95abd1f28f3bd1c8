namespace Kiln.Engine.Rendering;

/// <summary>Which faces are culled; front faces wind clockwise on screen.</summary>
public enum CullMode
{
    Off,
    Front,
    Back,
}
