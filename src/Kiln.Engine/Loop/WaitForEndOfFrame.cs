namespace Kiln.Engine.Loop;

/// <summary>Yielded by a routine: resume at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance; the wait has no state.</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}
