using Kiln.Engine.Platform;

namespace Kiln.Engine.UI;

/// <summary>Runs one listener; an exception is logged so that the other listeners still run.</summary>
internal static class UICallbackRunner
{
    public static void Run(Action listener)
    {
        try
        {
            listener();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    public static void Run<T>(Action<T> listener, T value)
    {
        try
        {
            listener(value);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
