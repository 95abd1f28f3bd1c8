namespace Kiln.Engine.Platform;

/// <summary>
/// The native activity of a device build: named method calls with text arguments, and the messages the native
/// side sends back. A failed call throws <see cref="ActivityException"/>, as a native exception would.
/// </summary>
public interface IActivity
{
    void CallVoid(string method, IReadOnlyList<string> args);

    int CallInt(string method, IReadOnlyList<string> args);

    string CallString(string method, IReadOnlyList<string> args);

    /// <summary>The oldest message that arrived before the current frame, if any.</summary>
    bool TryTakeMessage(out ActivityMessage message);
}
