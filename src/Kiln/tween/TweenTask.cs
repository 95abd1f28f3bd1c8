/*
 * Steps a group of items on behalf of a tween. Init gives the items their start times: in parallel
 * from one common moment, or one by one by chaining each planned stop into the next start.
 * LocalUpdate then steps them in list order and tells the tween whether the task is running,
 * finished or interrupted. Init must come first, as it sets the owner that LocalUpdate reads; the
 * tween calls it when isInit is false.
 */
using Kiln.Engine.Lua;

namespace Kiln.Tween;

/// <summary>Items played together (<see cref="TweenRunType.Parallel"/>) or each after the one before it.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TweenTask
{
    [LuaMember] public TweenRunType runType = TweenRunType.Parallel;
    [LuaMember] public List<TweenItem> items = [];
    [LuaMember] public Action? onFinish;
    [LuaMember] public bool isInit;

    protected Tween? tween;
    private bool finish;
    private bool finishReported;

    [LuaMember]
    public TweenTask(TweenItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        items.Add(item);
    }

    [LuaMember]
    public TweenTask(TweenItem[] items) : this(TweenRunType.Parallel, items)
    {
    }

    [LuaMember]
    public TweenTask(TweenRunType runType, TweenItem[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        this.runType = runType;
        this.items.AddRange(items);
    }

    /// <summary>Whether all items had finished at the last step.</summary>
    internal bool isFinished => finish;

    [LuaMember]
    public void Append(TweenItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        // Before Init the item is only stored, since Init will schedule it. In a started
        // one-by-one task it waits for its predecessor to finish.
        if (isInit && tween != null)
        {
            if (runType == TweenRunType.Parallel)
                item.Schedule(tween.nowTime);
            else
                item.Unschedule();
        }
        items.Add(item);
    }

    [LuaMember]
    public void Append(TweenItem[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        foreach (var item in items)
            Append(item);
    }

    /// <summary>Starts the task on <paramref name="owner"/>: schedules every item from the owner's time now.</summary>
    internal void Init(Tween owner)
    {
        tween = owner;
        isInit = true;
        finish = finishReported = false;
        var t = owner.nowTime;
        if (runType == TweenRunType.Parallel)
        {
            foreach (var item in items)
                item.Schedule(t + item.delay);
            return;
        }
        // Holds the planned end of the previous item. From t = 10, a Once item with delay 1 and
        // duration 2 runs from 11 to 13, and a second with delay 0.5 starts at 13.5.
        var mark = t;
        foreach (var item in items)
        {
            // An item that is not Once has no planned end, so those after it wait until
            // LocalUpdate sees it finish.
            if (mark == TweenItem.Unscheduled)
            {
                item.Unschedule();
                continue;
            }
            mark += item.delay;
            item.Schedule(mark);
            mark = item.stopTime;
        }
    }

    /// <summary>One step of every item at <paramref name="time"/>; a waiting item is scheduled when the one before it finishes.</summary>
    internal TweenStep LocalUpdate(float time)
    {
        var owner = tween!;
        if (finishReported)
            return TweenStep.Finished;
        finish = true;
        // Indexed because an item callback may append to this list during the loop, which would
        // make a foreach throw.
        for (var i = 0; i < items.Count; i++)
        {
            var step = items[i].Step(owner, time);
            if (step == TweenStep.Interrupted)
                return step;
            if (step == TweenStep.Running)
            {
                finish = false;
                continue;
            }
            if (i + 1 < items.Count && items[i + 1].isWaiting)
            {
                var next = items[i + 1];
                // The delay counts from this moment; the item takes its first step in the next
                // update.
                next.Schedule(owner.nowTime + next.delay);
                finish = false;
                return TweenStep.Running;
            }
        }
        if (!finish)
            return TweenStep.Running;
        // Set before the callback: if that adds a task, this step returns Interrupted, and the
        // next returns Finished at the top, so the tween moves on without a second call.
        finishReported = true;
        var version = owner.version;
        onFinish?.Invoke();
        return owner.version != version ? TweenStep.Interrupted : TweenStep.Finished;
    }
}
