using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// A bundle being read: the file is read and decoded on a load worker (progress: reading, then decoding), the
/// bundle is made on the main thread. A failed read gives a done request without a bundle and an error line;
/// whatever goes wrong, the request ends.
/// </summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    internal AssetBundleCreateRequest()
    {
    }

    /// <summary>Called on the worker with each file's name before its bytes are decoded; tests make it throw.</summary>
    internal static Action<string>? BeforeDecode { get; set; }

    /// <summary>The bundle once done; none when it could not be read.</summary>
    public AssetBundle? assetBundle { get; private set; }

    /// <summary>The reason of a failure for an error line: the part after the subject of our own messages, else the message with its kind.</summary>
    internal static string Reason(Exception e)
    {
        var message = e.Message;
        var cut = message.IndexOf("': ", StringComparison.Ordinal);
        if (message.StartsWith("Failed to ", StringComparison.Ordinal) && cut > 0)
        {
            return message[(cut + 3)..];
        }
        return e is InvalidDataException or IOException or UnauthorizedAccessException ? message : $"{e.GetType().Name}: {message}";
    }

    /// <summary>Reads and decodes what <paramref name="read"/> gives; a failure is logged under <paramref name="source"/>.</summary>
    internal void Start(string source, Func<byte[]> read) => Run(() => TryDecode(source, read));

    /// <summary>
    /// Reads the first of <paramref name="files"/> that exists and holds a bundle: a missing file is passed over
    /// quietly; one that cannot be read, is not a regular file, is too large, leads out of its folder or does not
    /// decode is logged and passed over. None of them gives a done request without a bundle.
    /// </summary>
    internal void StartFirstOf(LocalFile[] files, long maxBytes) => Run(() =>
    {
        foreach (var file in files)
        {
            if (file.Exists && TryDecode(file.Path, () => file.ReadAll(maxBytes)) is { } prepared)
            {
                return prepared;
            }
        }
        return null;
    });

    private void Run(Func<PreparedBundle?> work) => LoadWorkers.Run(() =>
    {
        PreparedBundle? prepared = null;
        try
        {
            prepared = work();
        }
        finally
        {
            MainThreadQueue.Post(() => Finish(prepared));
        }
    });

    // Any exception ends this file's read as failed, so that the caller can try the next place.
    private PreparedBundle? TryDecode(string source, Func<byte[]> read)
    {
        try
        {
            var data = read();
            BeforeDecode?.Invoke(source);
            SetProgress(0.2f);
            return BundleReader.Read(data, p => SetProgress(0.2f + (0.79f * p)));
        }
        catch (Exception e)
        {
            Log.Error($"Failed to load asset bundle '{source}': {Reason(e)}");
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
        catch (Exception e)
        {
            Log.Error($"Failed to load asset bundle '{prepared!.Toc.Name}': {Reason(e)}");
        }
        finally
        {
            Complete();
        }
    }
}
