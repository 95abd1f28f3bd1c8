/*
 * Runs a list of tasks one after another. Begin resets every task and takes the first step at
 * once; Update then takes a step a frame through LocalUpdate, which initialises the task at index,
 * steps it and moves index on when it finishes. Past the last task, Finish either starts the list
 * over or stops and calls onFinish. Callbacks run in the middle of a step and may change the same
 * run state, so the methods they can call raise version, and a step that finds it changed returns
 * without touching index or running.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.Tween;

/// <summary>
/// Plays its tasks in order, one step a frame. A callback may restart, clear or end the tween: the step that ran it
/// stops there, leaving the new state as the callback made it.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class Tween : ScriptBehaviour
{
    protected readonly List<TweenTask> tasks = [];
    protected bool isRealTime;

    [LuaMember] public bool loop;
    [LuaMember] public Action? onFinish;

    private bool running;
    private int index;
    /// <summary>
    /// Frame of the last loop restart, -1 before the first; Finish compares it with the current
    /// frame.
    /// </summary>
    private int restartFrame = -1;

    /// <summary>Changes whenever tasks or the run state change, so a step can tell that a callback did so.</summary>
    internal int version;

    [LuaMember]
    public bool isRunning => running;

    /// <summary>Game time at the start of the frame, or real time since start for a real-time tween.</summary>
    [LuaMember]
    public virtual float nowTime => isRealTime ? Time.realtimeSinceStartup : Time.time;

    [LuaMember]
    public static Tween? Create(GameObject? go, bool isRealTime)
    {
        if (go == null)
            return null;
        var tween = go.AddComponent<Tween>();
        tween.isRealTime = isRealTime;
        return tween;
    }

    /// <summary>
    /// Reuses a tween already on the object and leaves its time base as it was; a newly added one
    /// runs on game time.
    /// </summary>
    [LuaMember]
    public static Tween? CreateSingle(GameObject? go) => go == null ? null : go.GetComponent<Tween>() ?? go.AddComponent<Tween>();

    [LuaMember]
    public void AddTask(TweenTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        version++;
        tasks.Add(task);
    }

    [LuaMember]
    public void ClearTask()
    {
        // Running and index stay as they are, so a running tween that has no task at index by its
        // next step finishes there.
        version++;
        tasks.Clear();
    }

    [LuaMember]
    public void Begin()
    {
        // When a callback calls Begin, the new version stops the step that ran the callback, which
        // would otherwise advance the new run.
        version++;
        foreach (var task in tasks)
            task.isInit = false;
        running = true;
        index = 0;
        // The first step runs inside this call, so values may be written and callbacks run before
        // Begin returns.
        LocalUpdate();
    }

    [LuaMember]
    public void AddLast(TweenItem[] items, Action? onFinish)
    {
        // The items join the last task and follow its run type; with no task yet, they form a new
        // parallel one.
        if (tasks.Count > 0)
            tasks[^1].Append(items);
        else
            Addend(items, onFinish);
    }

    [LuaMember]
    public void Addend(TweenItem[] items, Action? onFinish) => AddTask(new TweenTask(TweenRunType.Parallel, items) { onFinish = onFinish });

    [LuaMember]
    public void BeginQuick(TweenItem item, float duration, Action? onFinish)
    {
        ArgumentNullException.ThrowIfNull(item);
        BeginFull(TweenRunType.Parallel, new TweenTask(item), duration, onFinish);
    }

    [LuaMember]
    public void BeginParallel(TweenItem[] items, float duration, Action? onFinish) => BeginFull(TweenRunType.Parallel, items, duration, onFinish);

    [LuaMember]
    public void BeginOneByOne(TweenItem[] items, float duration, Action? onFinish) => BeginFull(TweenRunType.OneByOne, items, duration, onFinish);

    [LuaHidden]
    public void BeginFull(TweenRunType runType, TweenItem[] items, float duration, Action? onFinish) =>
        BeginFull(runType, new TweenTask(runType, items), duration, onFinish);

    private void BeginFull(TweenRunType runType, TweenTask task, float duration, Action? onFinish)
    {
        // Earlier tasks go, but the tween's own loop and onFinish stay. AddTask and Begin below
        // raise the version.
        tasks.Clear();
        task.runType = runType;
        task.onFinish = onFinish;
        // Zero or less keeps each item's own duration; 2 would overwrite them all with 2.
        if (duration > 0)
        {
            foreach (var item in task.items)
                item.duration = duration;
        }
        AddTask(task);
        Begin();
    }

    [LuaMember]
    public void Clear()
    {
        version++;
        running = false;
        tasks.Clear();
        index = 0;
    }

    [LuaMember]
    public void End()
    {
        // Tasks stay and no callback runs, so a later Begin plays the same tasks from the first.
        version++;
        running = false;
    }

    [LuaMember]
    public void DirectTo(TweenItem[] items, float factor)
    {
        // Writes at once, outside any schedule: the items need not belong to a task, and their
        // flags and callbacks are left alone.
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in items)
            item.UpdateValue(factor);
    }

    [LuaMember]
    public void DirectToEnd(TweenItem[] items) => DirectTo(items, 1f);

    [LuaMember]
    public void SetItemFloat(int taskIndex, int itemIndex, float from, float to)
    {
        var item = ItemAt(taskIndex, itemIndex);
        item.fromFloat = from;
        item.toFloat = to;
    }

    [LuaMember]
    public void SetItemVector2(int taskIndex, int itemIndex, System.Numerics.Vector2 from, System.Numerics.Vector2 to)
    {
        var item = ItemAt(taskIndex, itemIndex);
        item.fromVector2 = from;
        item.toVector2 = to;
    }

    [LuaMember]
    public void SetItemVector3(int taskIndex, int itemIndex, System.Numerics.Vector3 from, System.Numerics.Vector3 to)
    {
        var item = ItemAt(taskIndex, itemIndex);
        item.fromVector3 = from;
        item.toVector3 = to;
    }

    private TweenItem ItemAt(int taskIndex, int itemIndex)
    {
        if (taskIndex < 0 || taskIndex >= tasks.Count)
            throw new ArgumentOutOfRangeException(nameof(taskIndex), $"Failed to set tween item '{taskIndex}/{itemIndex}': the tween has {tasks.Count} tasks.");
        var items = tasks[taskIndex].items;
        if (itemIndex < 0 || itemIndex >= items.Count)
            throw new ArgumentOutOfRangeException(nameof(itemIndex), $"Failed to set tween item '{taskIndex}/{itemIndex}': the task has {items.Count} items.");
        return items[itemIndex];
    }

    protected override void Update() => LocalUpdate();

    /// <summary>The per-frame step: the current task runs; when it finishes the next one starts, or the tween ends or loops.</summary>
    internal void LocalUpdate()
    {
        if (!running)
            return;
        // Reached when the tween began empty or its tasks were cleared. Passing false keeps an
        // empty looping tween from restarting.
        if (index >= tasks.Count)
        {
            Finish(restart: false);
            return;
        }
        var task = tasks[index];
        if (!task.isInit)
            task.Init(this);
        // Running waits for the next frame. Interrupted means a callback has already set the run
        // state, so index must not move here.
        if (task.LocalUpdate(nowTime) != TweenStep.Finished)
            return;
        index++;
        if (index < tasks.Count)
        {
            // The next task is timed from now, but its first step comes with the next update.
            if (!tasks[index].isInit)
                tasks[index].Init(this);
            return;
        }
        Finish(restart: loop);
    }

    private void Finish(bool restart)
    {
        // Cleared before onFinish runs, so a Begin made by that callback is not switched off
        // afterwards.
        running = false;
        if (restart)
        {
            // A pass that ends in the step that starts it would restart without bound: once a frame at most.
            if (restartFrame == Time.frameCount)
            {
                // Rewinds without stepping. With one zero-length task in frame 50, the first
                // finish restarts through Begin, whose step finishes again; this branch then
                // leaves the next pass to frame 51.
                version++;
                foreach (var task in tasks)
                    task.isInit = false;
                running = true;
                index = 0;
                return;
            }
            // Must be set before Begin, whose step can come back into Finish in the same frame.
            restartFrame = Time.frameCount;
            Begin();
            return;
        }
        // An empty looping tween gets here with loop set, and stops without the callback.
        if (!loop)
            onFinish?.Invoke();
    }

    protected override void OnDestroy()
    {
        // If a callback leads here in the middle of a step, the new version stops that step.
        version++;
        running = false;
        tasks.Clear();
        onFinish = null;
    }
}
