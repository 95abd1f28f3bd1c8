namespace Kiln;

/// <summary>Hides the object's active children when enabled and shows them again after <c>delayTime</c> seconds.</summary>
public class DelayActive : DelayToggle
{
    protected override bool activeAfterDelay => true;
}
