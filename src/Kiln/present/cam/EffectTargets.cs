using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Cam;

/// <summary>What the camera effects share: temporary targets of at least 1 × 1 and material clean-up.</summary>
internal static class EffectTargets
{
    public static RenderTexture Temporary(int width, int height, int depth = 0) =>
        RenderTexture.GetTemporary(Math.Max(1, width), Math.Max(1, height), depth);

    /// <summary>Destroys a material the effect made, at once; none stays none.</summary>
    public static void Drop(ref Material? material)
    {
        if (material is not null)
            EngineObject.DestroyImmediate(material);
        material = null;
    }

    /// <summary>Whether an effect with this shader can run: the device runs image effects, the shader is present and supported.</summary>
    public static bool Runs(Shader? shader) => SystemInfo.supportsImageEffects && shader is { IsDestroyed: false, isSupported: true };
}
