namespace Kiln.Engine.Loop;

/// <summary>Yielded by a routine: resume after this many seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        this.Seconds = seconds;
    }

    public float Seconds { get; }
}
