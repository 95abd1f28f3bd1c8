namespace Kiln.Engine.Assets;

/// <summary>One key of an <see cref="AnimationCurve"/>: a time, a value and the slopes that enter and leave it.</summary>
public struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
{
    public float time = time;
    public float value = value;
    public float inTangent = inTangent;
    public float outTangent = outTangent;
}
