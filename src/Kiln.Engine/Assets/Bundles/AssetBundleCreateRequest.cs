using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// A bundle being read: the file is read and decoded on the thread pool (progress: reading, then decoding), the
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
        Task.Run(() =>
        {
            PreparedBundle? prepared = null;
            string? failure = null;
            try
            {
                var data = read();
                SetProgress(0.2f);
                prepared = BundleReader.Read(data, p => SetProgress(0.2f + (0.79f * p)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
            {
                failure = e.Message;
            }
            MainThreadQueue.Post(() => Finish(prepared, failure));
        });
    }

    private void Finish(PreparedBundle? prepared, string? failure)
    {
        try
        {
            if (prepared is not null)
            {
                assetBundle = AssetBundle.Create(prepared);
            }
            else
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
