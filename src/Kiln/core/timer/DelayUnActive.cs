namespace Kiln;

/// <summary>Shows the recorded children when enabled and hides them after <c>delayTime</c> seconds.</summary>
public class DelayUnActive : DelayToggle
{
    protected override bool activeAfterDelay => false;
}
