using Kiln.Engine.Assets;

namespace Kiln.Engine.Animation;

/// <summary>
/// One playing instance of a clip in an <see cref="Animation"/>: its time, speed, weight and wrap mode. The named
/// state of a clip lives as long as the clip is in the player; a queued instance lives until it ends or is
/// stopped, after which <see cref="isValid"/> is false.
/// </summary>
public sealed class AnimationState
{
    private float fadeTarget = 1f;
    private float fadeRate;
    private bool stopAtZero;
    private float currentTime;

    internal AnimationState(Animation owner, AnimationClip clip, string name, bool queued)
    {
        this.owner = owner;
        this.clip = clip;
        this.name = name;
        isQueuedInstance = queued;
        wrapMode = clip.wrapMode;
    }

    public string name { get; private set; }

    public AnimationClip clip { get; private set; }

    /// <summary>False once this instance was removed from its player (a queued instance that ended or was stopped).</summary>
    public bool isValid { get; internal set; } = true;

    public bool enabled { get; set; }

    /// <summary>Seconds played, unwrapped: a looping clip's time goes on past its length.</summary>
    public float time
    {
        get => currentTime;
        set
        {
            currentTime = value;
            fresh = true;
        }
    }

    /// <summary><see cref="time"/> divided by the clip's length.</summary>
    public float normalizedTime
    {
        get => length > 0f ? currentTime / length : 0f;
        set => time = value * length;
    }

    /// <summary>Playback rate of this instance: 1 plays at game speed, 0 holds, negative plays backwards.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Share of this instance in the blend.</summary>
    public float weight { get; set; }

    /// <summary>The clip's wrap mode unless set; <see cref="WrapMode.Default"/> takes the player's.</summary>
    public WrapMode wrapMode { get; set; }

    public int layer { get; set; }

    public float length => clip.length;

    internal Animation owner { get; }

    internal bool isQueuedInstance { get; }

    /// <summary>Waiting in the queue for the other clips to finish.</summary>
    internal bool waiting { get; set; }

    /// <summary>How a waiting queued instance starts.</summary>
    internal PlayMode pendingMode { get; set; }

    internal float pendingFade { get; set; }

    /// <summary>Started, or its time set, since the last evaluation: evaluated once at that time.</summary>
    internal bool fresh { get; set; }

    internal bool fading => fadeRate > 0f;

    internal WrapMode EffectiveWrap => wrapMode != WrapMode.Default ? wrapMode : owner.wrapMode != WrapMode.Default ? owner.wrapMode : WrapMode.Once;

    /// <summary>Plays at <paramref name="startWeight"/>; a state that was not playing starts from 0.</summary>
    internal void Start(float startWeight)
    {
        if (!enabled)
        {
            currentTime = 0f;
            fresh = true;
        }
        enabled = true;
        waiting = false;
        weight = startWeight;
        fadeRate = 0f;
        fadeTarget = startWeight;
        stopAtZero = false;
    }

    /// <summary>Moves the weight to <paramref name="target"/> over <paramref name="seconds"/>; at 0 the instance stops when asked.</summary>
    internal void FadeTo(float target, float seconds, bool stopWhenZero)
    {
        fadeTarget = target;
        stopAtZero = stopWhenZero;
        fadeRate = seconds > 0f ? MathF.Abs(target - weight) / seconds : 0f;
        if (fadeRate == 0f)
        {
            weight = target;
        }
    }

    /// <summary>Makes a given-back queued instance a fresh one of <paramref name="source"/>.</summary>
    internal void Reuse(AnimationState source, string cloneName)
    {
        Halt();
        clip = source.clip;
        name = cloneName;
        wrapMode = source.wrapMode;
        speed = source.speed;
        layer = source.layer;
        fadeTarget = 1f;
        fresh = false;
        pendingMode = default;
        pendingFade = 0f;
        isValid = true;
    }

    /// <summary>The name of this state's queued clones, made once.</summary>
    internal string CloneName => cloneName ??= $"{name} - Queued Clone";

    private string? cloneName;

    internal void Halt()
    {
        enabled = false;
        waiting = false;
        currentTime = 0f;
        weight = 0f;
        fadeRate = 0f;
        stopAtZero = false;
    }

    /// <summary>Advances weight and time by one frame; a state started since the last frame keeps its time this once.</summary>
    internal void Advance(float deltaTime)
    {
        if (fresh)
        {
            fresh = false;
        }
        else
        {
            currentTime += deltaTime * speed;
        }
        if (fadeRate > 0f)
        {
            var step = fadeRate * deltaTime;
            weight = weight < fadeTarget ? MathF.Min(weight + step, fadeTarget) : MathF.Max(weight - step, fadeTarget);
            if (weight == fadeTarget)
            {
                fadeRate = 0f;
            }
        }
    }

    /// <summary>True once a fade out to 0 that stops the instance has finished.</summary>
    internal bool fadedOut => stopAtZero && weight <= 0f;

    /// <summary>True when a clip that plays once has passed its end in the direction it plays.</summary>
    internal bool finished => EffectiveWrap == WrapMode.Once && (speed >= 0f ? currentTime >= length : currentTime <= 0f);

    /// <summary>True while the clip is still moving, for queued clips that wait on the others.</summary>
    internal bool holdsQueue => enabled && !waiting;

    /// <summary>The time within the clip to sample, after the wrap mode.</summary>
    internal float SampleTime()
    {
        var clipLength = length;
        if (clipLength <= 0f)
        {
            return 0f;
        }
        switch (EffectiveWrap)
        {
            case WrapMode.Loop:
                var looped = currentTime % clipLength;
                return looped < 0f ? looped + clipLength : looped;
            case WrapMode.PingPong:
                var period = currentTime % (2f * clipLength);
                period = period < 0f ? period + (2f * clipLength) : period;
                return period <= clipLength ? period : (2f * clipLength) - period;
            default:
                return Math.Clamp(currentTime, 0f, clipLength);
        }
    }
}
