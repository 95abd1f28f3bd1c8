using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// A bundle being read: the file is read and decoded on a load worker (progress: reading, then decoding), the
/// bundle is made on the main thread. A failed read gives a done request without a bundle and an error line.
/// </summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    internal AssetBundleCreateRequest()
    {
    }

    /// <summary>The bundle once done; none when it could not be read.</summary>
    public AssetBundle? assetBundle { get; private set; }

    /// <summary>Reads and decodes what <paramref name="read"/> gives; a failure is logged under <paramref name="source"/>.</summary>
    internal void Start(string source, Func<byte[]> read) => Run(() => TryDecode(source, read));

    /// <summary>
    /// Reads the first of <paramref name="files"/> that exists and holds a bundle: a missing file is passed over
    /// quietly, one that cannot be read or decoded is logged and passed over. None of them gives a done request
    /// without a bundle.
    /// </summary>
    internal void StartFirstOf(string[] files) => Run(() =>
    {
        foreach (var file in files)
        {
            if (File.Exists(file) && TryDecode(file, () => File.ReadAllBytes(file)) is { } prepared)
            {
                return prepared;
            }
        }
        return null;
    });

    private void Run(Func<PreparedBundle?> work) => LoadWorkers.Run(() =>
    {
        var prepared = work();
        MainThreadQueue.Post(() => Finish(prepared));
    });

    private PreparedBundle? TryDecode(string source, Func<byte[]> read)
    {
        try
        {
            var data = read();
            SetProgress(0.2f);
            return BundleReader.Read(data, p => SetProgress(0.2f + (0.79f * p)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Failed to load asset bundle '{source}': {e.Message}");
            return null;
        }
    }

    private void Finish(PreparedBundle? prepared)
    {
        try
        {
            if (prepared is not null)
            {
                assetBundle = AssetBundle.Create(prepared);
            }
        }
        finally
        {
            Complete();
        }
    }
}
