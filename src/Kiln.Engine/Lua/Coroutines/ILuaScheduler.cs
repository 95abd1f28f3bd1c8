namespace Kiln.Engine.Lua;

/// <summary>
/// What the coroutine helper needs of the frame loop: a step called once per frame with the frame's scaled
/// and real delta time, in seconds, until it returns true.
/// </summary>
public interface ILuaScheduler
{
    void Schedule(Func<double, double, bool> step);
}
