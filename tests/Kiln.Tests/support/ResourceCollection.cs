namespace Kiln.Tests.Support;

/// <summary>Tests of the resource pipeline share the engine's list of loaded bundles, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ResourceCollection
{
    public const string Name = "Resources";
}
