namespace Kiln.Engine.Rendering;

/// <summary>Extra textures a camera is asked to produce for its image effects.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
