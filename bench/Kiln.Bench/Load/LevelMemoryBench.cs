using BenchmarkDotNet.Attributes;
using Kiln.Asset;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Bench.Load;

/// <summary>
/// Ten cycles of loading a level of 20 bundles, uploading their textures to a device, and unloading the level
/// by its cache level. The device's live texture bytes after the cycles are reported against those before
/// (column "DeviceBytesLeft"); the baseline is one cycle.
/// </summary>
public class LevelMemoryBench
{
    private const int Level = 7;
    private byte[][] bundles = [];
    private HeadlessHost host = null!;
    private CacheManager cache = null!;
    private CountingDevice device = null!;

    public static long LastBytesBefore { get; private set; }

    public static long LastBytesAfter { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        bundles = Enumerable.Range(0, 20).Select(i => BenchBundles.Make($"level/m{i}.ubos", 64)).ToArray();
        host = new HeadlessHost();
        cache = new GameObject("Boot").AddComponent<CacheManager>();
        device = new CountingDevice();
        var warm = Texture2D.whiteTexture.GetDeviceTexture(device);
        _ = warm;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Device texture bytes before {LastBytesBefore}, after ten cycles {LastBytesAfter}.");
        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long OneCycle() => Cycles(1);

    [Benchmark]
    public long TenCycles() => Cycles(10);

    private long Cycles(int count)
    {
        LastBytesBefore = device.LiveTextureBytes;
        for (var cycle = 0; cycle < count; cycle++)
        {
            for (var i = 0; i < bundles.Length; i++)
            {
                var path = $"level/m{i}.ubos";
                cache.Set(path, AssetBundle.LoadFromMemory(bundles[i])!, Level);
                CacheManager.GetSprite(path + "/Icon")!.texture.GetDeviceTexture(device);
            }
            cache.UnSet(Level);
        }
        LastBytesAfter = device.LiveTextureBytes;
        return LastBytesAfter - LastBytesBefore;
    }

    /// <summary>A null device that counts the bytes of its live textures.</summary>
    private sealed class CountingDevice : NullRenderDevice
    {
        private readonly Dictionary<int, long> sizes = [];

        public long LiveTextureBytes => sizes.Values.Sum();

        protected override int CreateTextureCore(int width, int height, FilterMode filter, TextureWrapMode wrap)
        {
            var id = base.CreateTextureCore(width, height, filter, wrap);
            sizes[id] = (long)width * height * 4;
            return id;
        }

        protected override void DestroyTextureCore(int texture)
        {
            sizes.Remove(texture);
            base.DestroyTextureCore(texture);
        }
    }
}
