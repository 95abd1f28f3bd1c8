using Kiln.Engine.Objects;

namespace Kiln.Engine.Assets;

/// <summary>
/// Keyframed curves on the objects under an animated object: transform position, rotation and scale, the active
/// flag, and float properties of components, each addressed by a path relative to the animated object. A clip
/// is shared; players keep the time.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<ClipCurve> curveList = [];
    private float explicitLength = -1f;

    public AnimationClip() : base(string.Empty)
    {
    }

    public AnimationClip(string name) : base(name)
    {
    }

    /// <summary>Seconds; the last key's time unless set.</summary>
    public float length
    {
        get
        {
            if (explicitLength >= 0f)
            {
                return explicitLength;
            }
            var end = 0f;
            foreach (var curve in curveList)
            {
                if (curve.curve.length > 0)
                {
                    end = MathF.Max(end, curve.curve[curve.curve.length - 1].time);
                }
            }
            return end;
        }
        set => explicitLength = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"Failed to set the length of clip '{name}': it is negative.");
    }

    /// <summary>Key frames per second the clip was authored at.</summary>
    public float frameRate { get; set; } = 60f;

    public WrapMode wrapMode { get; set; }

    /// <summary>True when the clip moves no transform, flag or property.</summary>
    public bool empty => curveList.Count == 0;

    public int curveCount => curveList.Count;

    internal List<ClipCurve> curves => curveList;

    /// <summary>Raised when the curve list changes, so players bind again.</summary>
    internal int version { get; private set; }

    /// <summary>Set once a missing path of this clip was reported.</summary>
    internal bool missingPathReported { get; set; }

    public ClipCurve GetCurve(int index) => curveList[index];

    /// <summary>Sets the curve of a property of the object at <paramref name="relativePath"/>; none removes it.</summary>
    public void SetCurve(string relativePath, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        var index = curveList.FindIndex(c => c.path == relativePath && c.propertyName == propertyName);
        if (curve is null)
        {
            if (index >= 0)
            {
                curveList.RemoveAt(index);
                version++;
            }
            return;
        }
        if (index >= 0)
        {
            curveList[index].curve = curve;
        }
        else
        {
            curveList.Add(new ClipCurve(relativePath, propertyName, curve));
        }
        version++;
    }

    public void ClearCurves()
    {
        curveList.Clear();
        version++;
    }

    /// <summary>Poses <paramref name="go"/> and its descendants as the clip has them at <paramref name="time"/> seconds.</summary>
    public void SampleAnimation(GameObject go, float time)
    {
        ArgumentNullException.ThrowIfNull(go);
        var binding = new Animation.ClipBinding(this, go.transform);
        binding.Apply(time);
    }
}
