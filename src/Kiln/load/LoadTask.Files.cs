using System.Collections;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Net;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace Kiln.Load;

public partial class LoadTask
{
    /// <summary>Reads the file as text: from the store in this frame when it is there, else the packaged file.</summary>
    public void ReadText(string path, Action<string>? onFinish) => ReadFile(path, true, bytes => onFinish?.Invoke(FileUtil.ToUTF8Text(bytes)));

    public void ReadTextInStream(string path, Action<string>? onFinish) => ReadFile(path, false, bytes => onFinish?.Invoke(FileUtil.ToUTF8Text(bytes)));

    public void ReadBytes(string path, Action<byte[]>? onFinish) => ReadFile(path, true, bytes => onFinish?.Invoke(bytes));

    /// <summary>Reads the packaged file as bytes, whatever the store holds.</summary>
    public void ReadBytesInStream(string path, Action<byte[]>? onFinish) => ReadFile(path, false, bytes => onFinish?.Invoke(bytes));

    /// <summary>Reads the packaged bundle now and caches it under <paramref name="path"/>.</summary>
    public void ReadBundleInStream(string path)
    {
        if (!LoadPaths.IsSafe(path))
        {
            Log.Error(TextFormat.Format("Unsafe Path:{0}", path));
            return;
        }
        var file = PackagedFile(path);
        if (file is not null && AssetBundle.LoadFromFile(file) is { } bundle)
        {
            cache?.Set2(path, bundle);
        }
    }

    /// <summary>Whether the store holds a file for <paramref name="path"/>.</summary>
    public bool StoreHolds(string path) => LoadPaths.IsSafe(path) && StoreFile(path) is { } file && File.Exists(file);

    // An unsafe path reads nothing and finishes with no bytes, as a failed read does.
    private void ReadFile(string path, bool storeFirst, Action<byte[]> onFinish)
    {
        if (!LoadPaths.IsSafe(path))
        {
            Log.Error(TextFormat.Format("Unsafe Path:{0}", path));
            onFinish([]);
            return;
        }
        if (storeFirst && StoreHolds(path))
        {
            var store = StoreFile(path)!;
            try
            {
                onFinish(File.ReadAllBytes(store));
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Failed to read '{store}': {e.Message}");
            }
        }
        StartRoutine(FetchPackaged(path, onFinish));
    }

    private IEnumerator FetchPackaged(string path, Action<byte[]> onFinish)
    {
        using var web = WebRequest.Get(GetWWWStreamPath(LoadPaths.EscapeSegments(path)));
        yield return web.SendWebRequest();
        onFinish(web.data);
    }
}
