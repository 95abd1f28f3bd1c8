using Kiln.Engine.Mathematics;

namespace Kiln.Lerp;

/// <summary>The progress rule of the interpolation values.</summary>
internal static class LerpProgress
{
    /// <summary>(now − start) / length clamped to [0, 1]; 1 when that is not a number.</summary>
    public static float At(float now, float start, float length)
    {
        var p = (now - start) / length;
        return float.IsNaN(p) ? 1f : Mathf.Clamp01(p);
    }
}
