namespace Kiln.Desktop.Tests.Audio;

/// <summary>SDL's audio hints and subsystem are process-wide: these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdlAudioCollection
{
    public const string Name = "SDL audio";
}
