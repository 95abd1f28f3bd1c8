namespace GamePlatform;

/// <summary>The helper on iOS: the base behaviour throughout.</summary>
public class IOSHelper : BaseHelper
{
}
