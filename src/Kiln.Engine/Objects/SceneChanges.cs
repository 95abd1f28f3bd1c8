namespace Kiln.Engine.Objects;

/// <summary>
/// Counts changes anywhere in the scenes that can alter what is drawn from a hierarchy: a transform or rectangle
/// moved, the hierarchy or a sibling order changed, an object or behaviour switched, a component added or removed,
/// a graphic dirtied. A canvas built at one count and drawn again at the same count reuses what it built.
/// </summary>
internal static class SceneChanges
{
    public static long Version { get; private set; } = 1;

    public static void Mark() => Version++;
}
