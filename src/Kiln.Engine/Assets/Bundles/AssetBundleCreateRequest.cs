using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// A bundle being read: the file is read and decoded on a load worker (progress: reading, then decoding), the
/// bundle is made on the main thread. A failed read gives a done request without a bundle and an error line.
/// </summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private readonly string source;

    internal AssetBundleCreateRequest(string source)
    {
        this.source = source;
    }

    /// <summary>The bundle once done; none when it could not be read.</summary>
    public AssetBundle? assetBundle { get; private set; }

    internal void Start(Func<byte[]> read)
    {
        LoadWorkers.Run(() =>
        {
            PreparedBundle? prepared = null;
            string? failure = null;
            try
            {
                prepared = Decode(read());
            }
            catch (Exception e) when (IsReadFailure(e))
            {
                failure = e.Message;
            }
            MainThreadQueue.Post(() => Finish(prepared, failure));
        });
    }

    /// <summary>
    /// Reads the first of <paramref name="files"/> that exists and holds a bundle: a missing file is passed over
    /// quietly, one that cannot be read or decoded is logged and passed over. None of them gives a done request
    /// without a bundle.
    /// </summary>
    internal void StartFirstOf(string[] files)
    {
        LoadWorkers.Run(() =>
        {
            PreparedBundle? prepared = null;
            foreach (var file in files)
            {
                if (!File.Exists(file))
                {
                    continue;
                }
                try
                {
                    prepared = Decode(File.ReadAllBytes(file));
                    break;
                }
                catch (Exception e) when (IsReadFailure(e))
                {
                    Log.Error($"Failed to load asset bundle '{file}': {e.Message}");
                }
            }
            MainThreadQueue.Post(() => Finish(prepared, null));
        });
    }

    private PreparedBundle Decode(byte[] data)
    {
        SetProgress(0.2f);
        return BundleReader.Read(data, p => SetProgress(0.2f + (0.79f * p)));
    }

    private static bool IsReadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException;

    private void Finish(PreparedBundle? prepared, string? failure)
    {
        try
        {
            if (prepared is not null)
            {
                assetBundle = AssetBundle.Create(prepared);
            }
            else if (failure is not null)
            {
                Log.Error($"Failed to load asset bundle '{source}': {failure}");
            }
        }
        finally
        {
            Complete();
        }
    }
}
