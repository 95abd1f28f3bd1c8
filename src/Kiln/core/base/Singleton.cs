namespace Kiln.Base;

/// <summary>
/// A plain-object singleton: <see cref="Instance"/> is made with T's parameterless constructor when the
/// type is first used. After <see cref="SetNull"/> it yields none and is not made again.
/// </summary>
public class Singleton<T>
    where T : class, new()
{
    private static T? instance = new();

    public static T? Instance => Volatile.Read(ref instance);

    public static void SetNull() => Volatile.Write(ref instance, null);
}
