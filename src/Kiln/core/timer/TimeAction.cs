/*
 * Begin arms the countdown, Update calls onEnd in the first frame at or past timeout, and End
 * cancels it without calling.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>A one-shot countdown on game time.</summary>
public class TimeAction : ScriptBehaviour
{
    public Action? onEnd;
    public float timeout;
    public bool isEnd;

    public void Begin(float time, Action? onEnd)
    {
        timeout = Time.time + time;
        isEnd = false;
        this.onEnd = onEnd;
    }

    public void End()
    {
        isEnd = true;
        onEnd = null;
    }

    protected override void Update()
    {
        if (isEnd || Time.time < timeout)
            return;
        // Set before the call, so onEnd may call Begin to start again.
        isEnd = true;
        onEnd?.Invoke();
    }

    protected override void OnDestroy() => onEnd = null;
}
