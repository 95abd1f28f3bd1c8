namespace Kiln.Engine.Animation;

public sealed partial class Animation
{
    /// <summary>Plays the default clip; false without one.</summary>
    public bool Play() => defaultClip is not null && Play(defaultClip.name);

    /// <summary>
    /// Plays the named clip at full weight and stops the others (of its layer, or all). A clip already playing goes
    /// on from where it is. False when there is no such clip.
    /// </summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Find(name);
        if (state is null)
        {
            return false;
        }
        autoPlayPending = false;
        StopOthers(state, mode);
        StartState(state, 1f);
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds and the others of its layer (or all) out.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var state = Find(name);
        if (state is null)
        {
            return false;
        }
        autoPlayPending = false;
        FadeIn(state, fadeLength, mode);
        return true;
    }

    /// <summary>
    /// Plays a fresh instance of the named clip, so that a clip already playing starts again beside itself:
    /// at once, or after every other clip has stopped. The instance goes away when it ends or is stopped.
    /// </summary>
    public AnimationState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer) =>
        Queue(name, queue, mode, -1f);

    /// <summary>As <see cref="PlayQueued"/>, fading the instance in over <paramref name="fadeLength"/> seconds.</summary>
    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer) =>
        Queue(name, queue, mode, fadeLength);

    /// <summary>
    /// Gives back a queued instance that is no longer valid and that the caller will not touch again; a later queued
    /// play may hand the same object out as a fresh instance, so that restarting clips allocates nothing.
    /// Anything else (a valid instance, a named state, another player's instance) is ignored.
    /// </summary>
    public void GiveBack(AnimationState? instance)
    {
        if (instance is { isQueuedInstance: true, isValid: false } && ReferenceEquals(instance.owner, this) && !given.Contains(instance))
        {
            given.Push(instance);
        }
    }

    /// <summary>Stops every clip, rewinds them and drops the queued instances.</summary>
    public void Stop()
    {
        foreach (var state in states)
        {
            state.Halt();
        }
        foreach (var instance in queued)
        {
            instance.Halt();
            instance.isValid = false;
        }
        queued.Clear();
    }

    /// <summary>Stops and rewinds the named clip.</summary>
    public void Stop(string name) => Find(name)?.Halt();

    /// <summary>Sets every clip's time to 0.</summary>
    public void Rewind()
    {
        foreach (var state in states)
        {
            state.time = 0f;
        }
        foreach (var instance in queued)
        {
            instance.time = 0f;
        }
    }

    public void Rewind(string name)
    {
        if (Find(name) is { } state)
        {
            state.time = 0f;
        }
    }

    private AnimationState? Queue(string name, QueueMode queue, PlayMode mode, float fadeLength)
    {
        var source = Find(name);
        if (source is null)
        {
            return null;
        }
        autoPlayPending = false;
        AnimationState instance;
        if (given.Count > 0)
        {
            instance = given.Pop();
            instance.Reuse(source, source.CloneName);
        }
        else
        {
            instance = new AnimationState(this, source.clip, source.CloneName, queued: true)
            {
                wrapMode = source.wrapMode,
                speed = source.speed,
                layer = source.layer,
            };
        }
        queued.Add(instance);
        if (queue == QueueMode.PlayNow)
        {
            Begin(instance, mode, fadeLength);
        }
        else
        {
            instance.waiting = true;
            instance.pendingMode = mode;
            instance.pendingFade = fadeLength;
        }
        return instance;
    }

    private void Begin(AnimationState state, PlayMode mode, float fadeLength)
    {
        if (fadeLength > 0f)
        {
            FadeIn(state, fadeLength, mode);
        }
        else
        {
            StopOthers(state, mode);
            StartState(state, 1f);
        }
    }

    private void FadeIn(AnimationState state, float fadeLength, PlayMode mode)
    {
        if (fadeLength <= 0f)
        {
            StopOthers(state, mode);
            StartState(state, 1f);
            return;
        }
        ForEachOther(state, mode, fadeLength);
        if (!state.enabled)
        {
            StartState(state, 0f);
        }
        state.FadeTo(1f, fadeLength, stopWhenZero: false);
    }

    private static void StartState(AnimationState state, float weight) => state.Start(weight);

    private void StopOthers(AnimationState keep, PlayMode mode) => ForEachOther(keep, mode, 0f);

    /// <summary>Stops the other playing clips of the layer (or all), or fades them out when <paramref name="fadeLength"/> is above 0.</summary>
    private void ForEachOther(AnimationState keep, PlayMode mode, float fadeLength)
    {
        foreach (var state in states)
        {
            if (!ReferenceEquals(state, keep) && state.enabled && (mode == PlayMode.StopAll || state.layer == keep.layer))
            {
                Leave(state, fadeLength);
            }
        }
        for (var i = queued.Count - 1; i >= 0; i--)
        {
            var state = queued[i];
            if (!ReferenceEquals(state, keep) && state.enabled && !state.waiting && (mode == PlayMode.StopAll || state.layer == keep.layer))
            {
                Leave(state, fadeLength);
            }
        }
    }

    private void Leave(AnimationState state, float fadeLength)
    {
        if (fadeLength > 0f)
        {
            state.FadeTo(0f, fadeLength, stopWhenZero: true);
        }
        else
        {
            StopState(state);
        }
    }

    /// <summary>Stops a state; a queued instance leaves the player.</summary>
    private void StopState(AnimationState state)
    {
        state.Halt();
        if (state.isQueuedInstance)
        {
            queued.Remove(state);
            state.isValid = false;
        }
    }
}
