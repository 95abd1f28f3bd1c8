namespace Kiln.Engine.Loop;

/// <summary>A custom wait for routines: the routine resumes in the first frame where <see cref="KeepWaiting"/> is false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
