/*
 * Measures frames through an end-of-frame callback that is registered only while the component is
 * enabled. Begin resets the counts, End stops the sampling, and timeout holds the real time at
 * which the current window closes.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace GameCore;

/// <summary>Frame-rate probe: counts the frames of each window of at least <see cref="interval"/> real seconds.</summary>
[LuaClass(MarkedOnly = true)]
public class AppInfo : ScriptBehaviour
{
    public float interval = 1;
    public int prefFrameCount;
    public int curFrameCount;
    public float timeout;

    private int fps;
    private Action? endOfFrame;

    [LuaMember]
    public int FPS => fps;

    [LuaMember]
    public void Begin()
    {
        prefFrameCount = curFrameCount = Time.frameCount;
        fps = 0;
        timeout = 0;
    }

    /// <summary>
    /// Real time does not reach this value, so FPS keeps its last result until Begin is called.
    /// </summary>
    [LuaMember]
    public void End() => timeout = float.MaxValue;

    protected override void OnEnable() => FrameLoop.EndOfFrame.Add(endOfFrame ??= OnEndOfFrame);

    protected override void OnDisable()
    {
        if (endOfFrame != null)
            FrameLoop.EndOfFrame.Remove(endOfFrame);
    }

    private void OnEndOfFrame()
    {
        var now = Time.realtimeSinceStartup;
        if (now < timeout)
            return;
        prefFrameCount = curFrameCount;
        curFrameCount = Time.frameCount;
        // A plain count, not divided by the window's length: at a steady 60 frames a second, an
        // interval of 2 gives about 120.
        fps = curFrameCount - prefFrameCount;
        timeout = now + interval;
    }
}
