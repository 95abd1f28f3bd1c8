using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Tween;

/// <summary>
/// One animated value: a time factor from its schedule, mapped by <see cref="style"/>, applied by interpolation or
/// through <see cref="curve"/>. The item classes override the two value operations to write their target.
/// </summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TweenItem
{
    /// <summary>As a start: not scheduled yet; as a stop: no planned end.</summary>
    public const float Unscheduled = float.MaxValue;

    [LuaMember] public TweenType type = TweenType.Lerp;
    [LuaMember] public TweenStyle style = TweenStyle.Once;
    [LuaMember] public AnimationCurve? curve;
    [LuaMember] public float duration = 1f;
    [LuaMember] public float delay;
    [LuaMember] public float totalTime = float.MaxValue;
    [LuaMember] public float startTime = Unscheduled;
    [LuaMember] public float stopTime = Unscheduled;

    [LuaMember] public Action? onStart;
    [LuaMember] public Action<TweenItem>? onStart1;
    [LuaMember] public Action? onFinish;
    [LuaMember] public Action<TweenItem>? onFinish1;

    [LuaMember] public float fromFloat;
    [LuaMember] public float toFloat;
    [LuaMember] public float fromInt;
    [LuaMember] public float toInt;
    [LuaMember] public Vector2 fromVector2;
    [LuaMember] public Vector2 toVector2;
    [LuaMember] public Vector3 fromVector3;
    [LuaMember] public Vector3 toVector3;
    [LuaMember] public Color fromColor;
    [LuaMember] public Color toColor;

    protected bool start;
    protected bool finish;
    private float sumTime;

    [LuaMember]
    public TweenItem()
    {
    }

    /// <summary>Running time since <see cref="startTime"/> at the last step.</summary>
    internal float runningTime => sumTime;

    internal bool isWaiting => startTime == Unscheduled;

    internal bool isFinished => finish;

    /// <summary>Schedules the item to start at <paramref name="at"/> and clears its flags.</summary>
    internal void Schedule(float at)
    {
        startTime = at;
        stopTime = style == TweenStyle.Once ? at + duration : Unscheduled;
        start = finish = false;
    }

    /// <summary>Leaves the item waiting for its predecessor, with its flags cleared.</summary>
    internal void Unschedule()
    {
        startTime = stopTime = Unscheduled;
        start = finish = false;
    }

    /// <summary>The factor of running time <paramref name="s"/>, and whether a <c>Once</c> pass is over.</summary>
    internal float FactorAt(float s, out bool passOver)
    {
        passOver = false;
        var f = duration > 0 ? s / duration : 1f;
        switch (style)
        {
            case TweenStyle.Once:
                passOver = f >= 1f;
                return Mathf.Clamp01(f);
            case TweenStyle.Loop:
                return f > 1f ? f - MathF.Floor(f) : f;
            case TweenStyle.PingPong:
                return PingPong(f);
            default:
                return f;
        }
    }

    /// <summary>0 → 1 → 0 → …: odd passes rise, even passes fall, continuous at whole factors.</summary>
    private static float PingPong(float f)
    {
        f = MathF.Abs(f);
        if (f <= 1f)
            return f;
        var whole = MathF.Floor(f);
        var part = f - whole;
        if (part == 0f)
            return (long)whole % 2 == 0 ? 0f : 1f;
        return (long)MathF.Ceiling(f) % 2 == 1 ? part : 1f - part;
    }

    /// <summary>One step at time <paramref name="t"/> of <paramref name="owner"/>'s time base.</summary>
    internal TweenStep Step(Tween owner, float t)
    {
        if (finish)
            return TweenStep.Finished;
        if (t < startTime)
            return TweenStep.Running;
        var version = owner.version;
        if (!start)
        {
            start = true;
            onStart?.Invoke();
            if (owner.version != version)
                return TweenStep.Interrupted;
            onStart1?.Invoke(this);
            if (owner.version != version)
                return TweenStep.Interrupted;
        }
        var s = t - startTime;
        sumTime = s;
        var f = FactorAt(s, out var done);
        UpdateValue(f);
        if (s > totalTime)
            done = true;
        if (!done)
            return TweenStep.Running;
        finish = true;
        onFinish?.Invoke();
        if (owner.version != version)
            return TweenStep.Interrupted;
        onFinish1?.Invoke(this);
        return owner.version != version ? TweenStep.Interrupted : TweenStep.Finished;
    }

    /// <summary>Applies the value at <paramref name="factor"/>: by interpolation, or through the curve when there is one.</summary>
    internal void UpdateValue(float factor)
    {
        if (type == TweenType.Lerp)
            UpdateValueByLerp(factor);
        else if (curve != null)
            UpdateValueByCurve(factor, curve.Evaluate(factor));
    }

    /// <summary>Whether a target is there to write: an item whose target was destroyed writes nothing.</summary>
    protected static bool IsLive([NotNullWhen(true)] EngineObject? target) => target is { IsDestroyed: false };

    protected internal virtual void UpdateValueByLerp(float factor)
    {
    }

    protected internal virtual void UpdateValueByCurve(float factor, float factor2)
    {
    }
}
