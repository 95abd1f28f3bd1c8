/*
 * Keeps callbacks under unique names and runs them from Update once the clock reaches their due
 * time. The scheduling methods turn a delay into an absolute time and end in Add, which stores the
 * item in items and its name in keys. Update walks keys in order, so timers due in one frame fire
 * in list order, not by due time. Callbacks may add or remove timers during the walk; the walking
 * flag keeps its index valid by leaving removals from keys to the walk.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace Kiln.Timer;

/// <summary>Named one-shot and repeating timers on game time.</summary>
public class BaseTimer : ScriptBehaviour
{
    public class TimerItem
    {
        public string Name = "";
        public float Time;
        /// <summary>
        /// Seconds between firings; zero or less makes the timer one-shot.
        /// </summary>
        public float Interval;
        public Action? OnTime;
        public TimerDelegate? OnTime2;
        public TimerData? Data;
    }

    public bool debug;
    public readonly Dictionary<string, TimerItem> items = new();
    public readonly List<string> keys = new();
    /// <summary>
    /// Lower bound on the due times in items: too early costs an idle walk, too late would make
    /// Update skip a due timer.
    /// </summary>
    public float minTime = float.MaxValue;
    public float nowTimeTemp;

    private bool walking;

    /// <summary>The clock the timers are due on.</summary>
    protected virtual float nowTime => Time.time;

    public void Add(string name, float time, bool is_first, float interval, Action? onTime, TimerDelegate? onTime2, TimerData? data)
    {
        var item = new TimerItem { Name = name, Time = time, Interval = interval, OnTime = onTime, OnTime2 = onTime2, Data = data };
        var now = nowTime;
        // A time equal to now is still queued; one already past fires here, before Add returns,
        // and does not repeat.
        if (now > time)
        {
            // A stale timer of the same name must not fire later.
            Remove(name);
            onTime?.Invoke();
            onTime2?.Invoke(name, data);
            return;
        }
        // With now 10 and interval 2, the first firing is due at 10.001 instead of 12.
        if (interval > 0 && is_first)
            item.Time = now + 0.001f;
        minTime = MathF.Min(minTime, item.Time);
        // A name removed during the walk is still in keys, so adding it again must not list it
        // twice.
        if (!items.ContainsKey(name) && !(walking && keys.Contains(name)))
            keys.Add(name);
        items[name] = item;
        if (debug)
            Log.Info(TextFormat.Format("Timer{0} Add {1} Now:{2} Time:{3}", GetInstanceID(), name, now, item.Time));
    }

    public void TimeoutAfter(string name, float sec, Action onTime) => Timeout(name, nowTime + sec, onTime);

    public void TimeoutAfter(string name, float sec, TimerDelegate onTime2, TimerData? data) => Timeout(name, nowTime + sec, onTime2, data);

    public void NextFrame(string name, Action onTime) => Timeout(name, nowTime + 0.0001f, onTime);

    public void NextFrame(string name, TimerDelegate onTime2, TimerData? data) => Timeout(name, nowTime + 0.0001f, onTime2, data);

    public void Interval(string name, bool isFirst, float interval, Action onTime) =>
        Add(name, nowTime + interval, isFirst, interval, onTime, null, null);

    public void Interval(string name, bool isFirst, float interval, TimerDelegate onTime2, TimerData? data) =>
        Add(name, nowTime + interval, isFirst, interval, null, onTime2, data);

    private void Timeout(string name, float time, Action onTime) => Add(name, time, false, 0, onTime, null, null);

    private void Timeout(string name, float time, TimerDelegate onTime2, TimerData? data) => Add(name, time, false, 0, null, onTime2, data);

    public void Remove(string name)
    {
        if (!items.Remove(name))
            return;
        // While walking, the walk drops the name from keys itself.
        if (!walking)
            keys.Remove(name);
        if (debug)
            Log.Info(TextFormat.Format("Timer{0} Remove {1}", GetInstanceID(), name));
    }

    protected override void Update()
    {
        var now = nowTime;
        nowTimeTemp = now;
        if (now < minTime || items.Count == 0)
            return;
        minTime = float.MaxValue;
        walking = true;
        try
        {
            var i = 0;
            while (i < keys.Count)
            {
                var name = keys[i];
                if (!items.TryGetValue(name, out var item))
                {
                    keys.RemoveAt(i);
                    continue;
                }
                // Taken before the callback, so a fired timer leaves minTime at or below now and
                // the next Update walks again, picking up a repeating timer's new time or the
                // timers left when a callback threw.
                minTime = MathF.Min(minTime, item.Time);
                if (now < item.Time)
                {
                    i++;
                    continue;
                }
                if (item.Interval > 0)
                {
                    // Counted from this frame, not from the due time: due at 12, interval 2, fired
                    // at 12.3 gives 14.3.
                    item.Time = now + item.Interval;
                    i++;
                }
                else
                {
                    // Removed before the callback, so the callback can add the same name again; i
                    // stays, as the next name moves into its place.
                    items.Remove(name);
                    keys.RemoveAt(i);
                }
                if (debug)
                    Log.Info(TextFormat.Format("Timer{0} onTime {1}", GetInstanceID(), name));
                item.OnTime?.Invoke();
                item.OnTime2?.Invoke(name, item.Data);
            }
        }
        finally
        {
            walking = false;
        }
    }

    protected override void OnDestroy()
    {
        items.Clear();
        keys.Clear();
    }
}
