using Kiln.Asset;
using Kiln.Audio;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Objects;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Audio;

/// <summary>A headless world with the cache and the audio manager on one boot object.</summary>
public abstract class AudioTest : FrameworkTest
{
    protected AudioTest()
    {
        Boot = new GameObject("Boot");
        Cache = Boot.AddComponent<CacheManager>();
        Manager = Boot.AddComponent<AudioManager>();
    }

    protected GameObject Boot { get; }

    protected CacheManager Cache { get; }

    protected AudioManager Manager { get; }

    protected int SourceCount => Boot.GetComponents<AudioSource>().Length;

    /// <summary>Caches a silent mono clip of <paramref name="seconds"/> at 8000 Hz under <paramref name="path"/>.</summary>
    protected AudioClip CacheClip(string path, float seconds)
    {
        var clip = AudioClip.Create(path, (int)(seconds * 8000), 1, 8000);
        Cache.Set(path, clip, AssetCache.NORMAL_LEVEL);
        return clip;
    }

    /// <summary>Steps frames of one sixtieth until <paramref name="seconds"/> have passed.</summary>
    protected void StepSeconds(float seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds / Frame); i++)
            Step();
    }
}
