/*
 * Tracks a script from registration through its start to the hook lists that EngineWorld walks.
 * OnLive queues a script that has not started, RunStarts starts it and then adds it to the lists
 * its Hooks mask names. After that, OnLive and OnNotLive only move it in and out of those lists.
 */
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Loop;

/// <summary>
/// The script components of the world: all live ones (for application notices), those waiting for their start,
/// and one list per frame hook holding only the started, live components whose type overrides that hook.
/// </summary>
internal sealed class BehaviourRegistry
{
    private readonly List<ScriptBehaviour> pendingStart = [];

    public BehaviourList All { get; } = new();

    public BehaviourList Updates { get; } = new();

    public BehaviourList LateUpdates { get; } = new();

    public BehaviourList FixedUpdates { get; } = new();

    public int PendingStartCount => pendingStart.Count;

    public void Register(ScriptBehaviour script) => All.Add(script);

    /// <summary>
    /// Leaves a waiting script in pendingStart; RunStarts skips it there if it is destroyed or not
    /// live.
    /// </summary>
    public void Forget(ScriptBehaviour script)
    {
        All.Remove(script);
        RemoveFromHookLists(script);
    }

    public void OnLive(ScriptBehaviour script)
    {
        if (script.Started)
        {
            AddToHookLists(script);
        }
        else if (!script.PendingStart)
        {
            // The flag keeps a script that goes off and on again before its start from being
            // queued twice.
            script.PendingStart = true;
            pendingStart.Add(script);
        }
    }

    public void OnNotLive(ScriptBehaviour script)
    {
        if (script.Started)
        {
            RemoveFromHookLists(script);
        }
    }

    /// <summary>Starts every live component that has not started yet, including ones enabled by these starts.</summary>
    public void RunStarts()
    {
        // Count is read again on each pass, so scripts queued by a running start are reached in
        // this same loop.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var script = pendingStart[i];
            // Cleared before the checks, so a script skipped here can queue again when it next
            // goes live.
            script.PendingStart = false;
            if (!script.IsLive || script.Started || script.IsDestroyed)
            {
                continue;
            }
            // Set before the call, so a start that throws is not retried.
            script.Started = true;
            try
            {
                script.InvokeStart();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
            // The start may have switched the script off. If it went off and on again, OnLive has
            // already added it, and BehaviourList drops the second entry by its equal order key.
            if (script.IsLive)
            {
                AddToHookLists(script);
            }
        }
        pendingStart.Clear();
    }

    public void Clear()
    {
        pendingStart.Clear();
        All.Clear();
        Updates.Clear();
        LateUpdates.Clear();
        FixedUpdates.Clear();
    }

    private void AddToHookLists(ScriptBehaviour script)
    {
        var hooks = script.Hooks;
        if ((hooks & HookMask.Update) != 0)
        {
            Updates.Add(script);
        }
        if ((hooks & HookMask.LateUpdate) != 0)
        {
            LateUpdates.Add(script);
        }
        if ((hooks & HookMask.FixedUpdate) != 0)
        {
            FixedUpdates.Add(script);
        }
    }

    private void RemoveFromHookLists(ScriptBehaviour script)
    {
        var hooks = script.Hooks;
        if ((hooks & HookMask.Update) != 0)
        {
            Updates.Remove(script);
        }
        if ((hooks & HookMask.LateUpdate) != 0)
        {
            LateUpdates.Remove(script);
        }
        if ((hooks & HookMask.FixedUpdate) != 0)
        {
            FixedUpdates.Remove(script);
        }
    }
}
