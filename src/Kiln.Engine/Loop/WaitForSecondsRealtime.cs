namespace Kiln.Engine.Loop;

/// <summary>Yielded by a routine: resume after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        this.Seconds = seconds;
    }

    public float Seconds { get; }
}
