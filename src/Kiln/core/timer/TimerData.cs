namespace Kiln.Timer;

/// <summary>Payload handed to a timer's two-argument callback.</summary>
public class TimerData
{
    public int intValue;
    public string? stringValue;
    public float floatValue;
    public bool boolValue;
    public object? objectValue;

    public static TimerData Create(object? o) => new() { objectValue = o };
}
