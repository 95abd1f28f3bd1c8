namespace Kiln.Engine.Objects;

/// <summary>Told when a watched transform's world placement goes stale (it, or a parent, moved, turned or scaled).</summary>
internal interface ITransformWatcher
{
    void WorldChanged();
}
