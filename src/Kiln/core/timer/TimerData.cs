namespace Kiln.Timer;

/// <summary>Payload handed to a timer's two-argument callback.</summary>
public class TimerData
{
    public int IntValue;
    public string? StringValue;
    public float FloatValue;
    public bool BoolValue;
    public object? ObjectValue;

    public static TimerData Create(object? o) => new() { ObjectValue = o };
}
