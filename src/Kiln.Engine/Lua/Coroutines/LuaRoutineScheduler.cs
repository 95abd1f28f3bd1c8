using System.Collections;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Lua;

/// <summary>
/// Runs the coroutine helper's waits as engine routines of <paramref name="owner"/>: each wait's step runs once
/// per frame, from the frame after it was scheduled, where the frame loop resumes routines, with the frame's
/// scaled and real delta. The waits end with the owner.
/// </summary>
public sealed class LuaRoutineScheduler(ScriptBehaviour owner) : ILuaScheduler
{
    public void Schedule(Func<double, double, bool> step) => owner.StartRoutine(Run(step));

    private static IEnumerator Run(Func<double, double, bool> step)
    {
        do
        {
            yield return null;
        }
        while (!step(Time.deltaTime, Time.unscaledDeltaTime));
    }
}
