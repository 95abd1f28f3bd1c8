namespace Kiln.Engine.Platform;

/// <summary>A native call that failed: a missing method, a native exception or an unreachable activity.</summary>
public sealed class ActivityException : Exception
{
    public ActivityException(string message)
        : base(message)
    {
    }

    public ActivityException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
