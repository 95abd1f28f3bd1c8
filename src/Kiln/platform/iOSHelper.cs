namespace GamePlatform;

/// <summary>The helper on iOS: the base behaviour throughout.</summary>
// The component's type name is what documents and scripts find it by.
#pragma warning disable IDE1006
public class iOSHelper : BaseHelper
#pragma warning restore IDE1006
{
}
