/*
 * Advances an object's clip states frame by frame and writes the values they produce. Tick starts
 * what is due, advances the states, evaluates them and only then ends the finished ones.
 * Evaluation has two routes: a state playing alone at full weight may write its clip's values
 * directly, and otherwise each playing state adds weighted samples to the shared channels, which
 * are applied once. Bindings tie clips to those channels, are made on demand and are discarded
 * together with them.
 */
namespace Kiln.Engine.Animation;

public sealed partial class Animation
{
    /// <summary>One frame: starts due queued instances, advances every playing clip, blends and writes the values, ends finished clips.</summary>
    internal void Tick(float deltaTime)
    {
        // Cleared before the check, so automatic play is considered only on the first tick,
        // whatever the outcome.
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (playAutomatically && defaultClip is not null)
            {
                Play(defaultClip.name);
            }
        }
        // Runs before the advance walks so that an instance started here can move forward in this
        // same frame.
        if (queued.Count > 0)
        {
            StartWaitingInstances();
        }
        // The advance walks also find the one state playing alone, as Alone() would after them.
        AnimationState? found = null;
        // The found state is meaningful only when this count ends at exactly 1; with more, it is
        // merely the last one seen.
        var playing = 0;
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (state.enabled)
            {
                state.Advance(deltaTime);
                if (state.weight > 0f)
                {
                    found = state;
                    playing++;
                }
            }
        }
        for (var i = 0; i < queued.Count; i++)
        {
            var state = queued[i];
            if (state.enabled && !state.waiting)
            {
                state.Advance(deltaTime);
                if (state.weight > 0f)
                {
                    found = state;
                    playing++;
                }
            }
        }
        // A lone state at weight 0.6 passes null too, because it must still blend with the current
        // values.
        Evaluate(playing == 1 && found!.weight >= 1f ? found : null);
        // Ending comes after evaluation so that a clip's last sample is still written.
        EndFinished();
    }

    private void Evaluate() => Evaluate(Alone());

    /// <param name="single">The state playing alone at full weight, if any: its clip may write its values straight.</param>
    private void Evaluate(AnimationState? single)
    {
        // At full weight with nothing else playing there is nothing to blend, so the channels can
        // be bypassed.
        if (single is not null)
        {
            var binding = Binding(single.clip);
            if (binding.WritesDirectly)
            {
                binding.WriteDirectly(single.SampleTime());
                return;
            }
        }
        // A destroyed object was found by an earlier Apply; the old channels must go before new
        // samples are added.
        if (channels.Stale)
        {
            Unbind();
        }
        var any = false;
        for (var i = 0; i < states.Count; i++)
        {
            any |= Accumulate(states[i]);
        }
        for (var i = 0; i < queued.Count; i++)
        {
            any |= Accumulate(queued[i]);
        }
        if (any)
        {
            channels.Apply();
        }
    }

    /// <summary>The one state that plays at full weight with nothing else playing, or none.</summary>
    private AnimationState? Alone()
    {
        AnimationState? found = null;
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (state.enabled && state.weight > 0f)
            {
                if (found is not null)
                {
                    return null;
                }
                found = state;
            }
        }
        for (var i = 0; i < queued.Count; i++)
        {
            var state = queued[i];
            if (state.enabled && !state.waiting && state.weight > 0f)
            {
                if (found is not null)
                {
                    return null;
                }
                found = state;
            }
        }
        // Weight below 1 leaves part of the current value in place, which rules out the direct
        // route.
        return found is { weight: >= 1f } ? found : null;
    }

    /// <summary>
    /// Returns whether the state contributed, so that Evaluate can skip Apply when none did.
    /// </summary>
    private bool Accumulate(AnimationState state)
    {
        if (!state.enabled || state.waiting || state.weight <= 0f)
        {
            return false;
        }
        Binding(state.clip).Accumulate(state.SampleTime(), state.weight);
        return true;
    }

    /// <summary>
    /// Finds or makes the binding for a clip. The last one used is tried first, which avoids the
    /// search while the same clip keeps playing; the version comparison detects edited curves.
    /// </summary>
    private ClipBinding Binding(Assets.AnimationClip clip)
    {
        if (lastBinding is { } last && ReferenceEquals(last.Clip, clip) && last.Version == clip.version && !last.Stale)
        {
            return last;
        }
        if (lastBinding is { Stale: true })
        {
            Unbind();
        }
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            if (ReferenceEquals(binding.Clip, clip))
            {
                if (binding.Version == clip.version)
                {
                    return lastBinding = binding;
                }
                // The clip's curves changed: bind everything again so no channel keeps a removed curve.
                Unbind();
                break;
            }
        }
        // Every binding is made over the same channels, so clips driving one value meet there.
        var made = new ClipBinding(clip, transform, channels);
        bindings.Add(made);
        return lastBinding = made;
    }

    /// <summary>
    /// Bindings depend on the channels, so both are emptied together, and the cached binding with
    /// them.
    /// </summary>
    private void Unbind()
    {
        bindings.Clear();
        channels.Clear();
        lastBinding = null;
    }

    /// <summary>
    /// Drops all bindings once no entry in states uses the clip; clips still in use are bound again
    /// at their next evaluation.
    /// </summary>
    private void ForgetBindingIfUnused(Assets.AnimationClip clip)
    {
        if (states.Exists(s => ReferenceEquals(s.clip, clip)))
        {
            return;
        }
        Unbind();
    }

    private void EndFinished()
    {
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (state.enabled && (state.finished || state.fadedOut))
            {
                state.Halt();
            }
        }
        // Walks backwards so that an entry leaving the list would not cause the next one to be
        // skipped.
        for (var i = queued.Count - 1; i >= 0; i--)
        {
            var state = queued[i];
            if (state.enabled && !state.waiting && (state.finished || state.fadedOut))
            {
                StopState(state);
            }
        }
    }

    /// <summary>Queued instances waiting for the others start once no other clip plays.</summary>
    private void StartWaitingInstances()
    {
        for (var i = 0; i < queued.Count; i++)
        {
            var state = queued[i];
            if (!state.waiting)
            {
                continue;
            }
            // Returns rather than continues: a blocked instance also holds back those queued
            // behind it, which preserves their order.
            if (OthersPlaying(state))
            {
                return;
            }
            Begin(state, state.pendingMode, state.pendingFade);
        }
    }

    /// <summary>
    /// The excepted state is left out so that an instance cannot block its own start.
    /// </summary>
    private bool OthersPlaying(AnimationState except)
    {
        foreach (var state in states)
        {
            if (state.holdsQueue && !ReferenceEquals(state, except))
            {
                return true;
            }
        }
        foreach (var state in queued)
        {
            if (state.holdsQueue && !ReferenceEquals(state, except))
            {
                return true;
            }
        }
        return false;
    }
}
