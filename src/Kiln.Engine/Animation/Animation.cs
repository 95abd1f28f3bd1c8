using Kiln.Engine.Assets;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Animation;

/// <summary>
/// Plays clips on its object and the objects under it: named clips, play, cross-fade, queued instances and a
/// speed per instance. Clips advance once per frame after updates and routines, before late updates; playing
/// clips are blended by weight. With <see cref="playAutomatically"/> the default <see cref="clip"/> starts on
/// the first frame the player is live.
/// </summary>
public sealed partial class Animation : Behaviour
{
    private readonly List<AnimationState> states = [];
    private readonly List<AnimationState> queued = [];
    private readonly Stack<AnimationState> given = new();
    private readonly List<ClipBinding> bindings = [];
    private readonly AnimatedChannels channels = new();
    private ClipBinding? lastBinding;
    private AnimationClip? defaultClip;
    private WrapMode defaultWrap;
    private bool autoPlayPending = true;

    /// <summary>The default clip, played by <see cref="Play()"/> and automatically.</summary>
    public AnimationClip? clip
    {
        get => defaultClip;
        set
        {
            defaultClip = value;
            if (value is not null && Find(value.name) is null)
            {
                AddClip(value, value.name);
            }
        }
    }

    public bool playAutomatically { get; set; } = true;

    /// <summary>The clips in the order they were added; setting replaces them all, each under its own name.</summary>
    public AnimationClip[] clips
    {
        get => [.. states.Select(s => s.clip)];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var state in states.ToArray())
            {
                RemoveClip(state.name);
            }
            foreach (var clip in value)
            {
                AddClip(clip, clip.name);
            }
        }
    }

    /// <summary>Wrap mode of clips that have none of their own; setting it sets every state's mode too.</summary>
    public WrapMode wrapMode
    {
        get => defaultWrap;
        set
        {
            defaultWrap = value;
            foreach (var state in states)
            {
                state.wrapMode = value;
            }
            foreach (var state in queued)
            {
                state.wrapMode = value;
            }
        }
    }

    /// <summary>True while any clip plays.</summary>
    public bool isPlaying
    {
        get
        {
            foreach (var state in states)
            {
                if (state.enabled)
                {
                    return true;
                }
            }
            foreach (var state in queued)
            {
                if (state.enabled)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The named state of a clip, or none.</summary>
    public AnimationState? this[string name] => Find(name);

    /// <summary>Adds a clip under a name (replacing a clip of that name).</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(newName);
        RemoveClip(newName);
        states.Add(new AnimationState(this, clip, newName, queued: false) { wrapMode = clip.wrapMode != WrapMode.Default ? clip.wrapMode : defaultWrap });
    }

    public void RemoveClip(string name)
    {
        var index = states.FindIndex(s => s.name == name);
        if (index < 0)
        {
            return;
        }
        var state = states[index];
        states.RemoveAt(index);
        state.Halt();
        state.isValid = false;
        ForgetBindingIfUnused(state.clip);
    }

    /// <summary>Removes every name under which <paramref name="clip"/> was added.</summary>
    public void RemoveClip(AnimationClip clip)
    {
        foreach (var state in states.FindAll(s => ReferenceEquals(s.clip, clip)))
        {
            RemoveClip(state.name);
        }
    }

    public AnimationClip? GetClip(string name) => Find(name)?.clip;

    public int GetClipCount() => states.Count;

    /// <summary>The named state at <paramref name="index"/>, in the order clips were added.</summary>
    public AnimationState GetState(int index) => states[index];

    /// <summary>The named state of a clip, or none (as the indexer, for scripts).</summary>
    public AnimationState? GetState(string name) => Find(name);

    /// <summary>True when the named clip, or a queued instance of its clip, plays.</summary>
    public bool IsPlaying(string name)
    {
        var state = Find(name);
        if (state is null)
        {
            return false;
        }
        if (state.enabled)
        {
            return true;
        }
        foreach (var instance in queued)
        {
            if (instance.enabled && ReferenceEquals(instance.clip, state.clip))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Evaluates every playing clip at its current time now, without advancing it.</summary>
    public void Sample() => Evaluate();

    private AnimationState? Find(string name)
    {
        foreach (var state in states)
        {
            if (state.name == name)
            {
                return state;
            }
        }
        return null;
    }

    protected override void OnEnable() => AnimationStage.Current.Add(this);

    protected override void OnDisable() => AnimationStage.Current.Remove(this);

    protected override void OnDestroy()
    {
        foreach (var state in states)
        {
            state.isValid = false;
        }
        foreach (var state in queued)
        {
            state.isValid = false;
        }
        queued.Clear();
        Unbind();
    }
}
