/*
 * Runs the state machine once a frame: Start finds the player and starts the first state, Update
 * advances the clock, fires due events and handles the end of a clip that does not loop, and
 * OnDestroy drops the states without callbacks. A callback may start another anim or remove the
 * state, so the code compares starts or curAnim after calling one before it goes on.
 */
using Kiln.Engine.Animation;
using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.StateAnim;

// The lifecycle and the per-frame step: the clock, the events and the end of an anim.
public partial class StateAnim
{
    protected override void Start()
    {
        cachedAnimation = gameObject.GetComponentInChildren<Animation>(true);
        if (stateList.Count > 0)
        {
            stateDict.Clear();
            foreach (var state in stateList)
            {
                if (!stateDict.TryAdd(state.name, state))
                    Log.Error($"Failed to add state '{state.name}' of '{name}': a state of that id is already listed; the first one is kept.");
            }
        }
        PlayFirst();
    }

    protected override void Update()
    {
        if (curAnim is null)
            return;
        animUseTime += Time.deltaTime * currentAnimScale;
        var t = animUseTime / animLength;
        if (animLoop)
        {
            FireEvents(t % 1f);
            return;
        }
        FireEvents(Math.Min(t, 1f));
        // An event callback may have dropped the anim or restarted the clock, so both are read
        // again.
        if (curAnim is null || animUseTime / animLength < 1f)
            return;
        var ended = curAnim;
        var state = curState!;
        var start = starts;
        prevAnim = curAnim;
        // Kept so that StartTimeline can give the finished instance back to the player when the
        // next clip starts.
        spentAState = curAState;
        curAState = null;
        // Cleared before onEnd, so the callback finds no running anim and the end is not handled
        // again next frame.
        curAnim = null;
        ended.onEnd?.Invoke();
        if (start != starts)
            return;
        // With 3 anims an auto state at index 1 goes on to 2; its own onEnd waits until index 2
        // ends.
        if (state.auto && state.hasNext)
        {
            CrossWithIndex(state.name, state.curIndex + 1, false);
            return;
        }
        state.onEnd?.Invoke();
        if (start != starts)
            return;
        stateCallback?.Invoke(SAState.END_CODE, state.name);
    }

    protected override void OnDestroy()
    {
        ClearStates();
        ClearCurrent();
        tmpAnim = null;
        stateCallback = null;
        eventCallback = null;
    }

    /// <summary>Fires, in list order, every event not yet fired whose time is at most <paramref name="t"/>; stops once a callback starts another anim.</summary>
    private void FireEvents(float t)
    {
        tmpAnim = curAnim;
        var events = tmpAnim!.events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.isAction || e.time > t)
                continue;
            // Marked first, so an event whose callback throws is not fired again next frame.
            e.isAction = true;
            e.onAction?.Invoke();
            if (curAnim != tmpAnim)
                return;
            eventCallback?.Invoke(curState!.name, curAnim!.index, e.index);
            if (curAnim != tmpAnim)
                return;
        }
    }
}
