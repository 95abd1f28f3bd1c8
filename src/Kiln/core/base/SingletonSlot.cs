namespace Kiln.Base;

/// <summary>
/// The one live instance of a component type: the component claims the slot when it wakes and releases it
/// when destroyed; a release by any other instance leaves the slot as it is.
/// </summary>
public static class SingletonSlot<T>
    where T : class
{
    private static T? current;

    public static T? Current => current;

    public static void Claim(T owner) => current = owner;

    /// <summary>Claims the slot only while no instance holds it.</summary>
    public static void ClaimIfFree(T owner) => current ??= owner;

    public static void Release(T owner)
    {
        if (ReferenceEquals(current, owner))
        {
            current = null;
        }
    }
}
