using System.Collections;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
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
        if (PackagedLocal(path) is { } file && AssetBundle.LoadFromFile(file, maxBundleBytes) is { } bundle)
        {
            cache?.Set2(path, bundle);
        }
    }

    /// <summary>Whether the store holds a file for <paramref name="path"/>.</summary>
    public bool StoreHolds(string path) => LoadPaths.IsSafe(path) && StoreFile(path) is { } file && File.Exists(file);

    /// <summary>Whether anything (a file, a folder, a link) stands at the store's name for <paramref name="path"/>.</summary>
    [LuaHidden]
    public bool StoreHasEntry(string path) => LoadPaths.IsSafe(path) && StoreLocal(path) is { Exists: true };

    /// <summary>
    /// Reads the store's file now, if it is a regular file inside the store of at most <see cref="maxFileBytes"/>;
    /// otherwise none, with the reason in <paramref name="failure"/> (none when there is no such file at all).
    /// </summary>
    [LuaHidden]
    public byte[]? ReadStoreFile(string path, out string? failure)
    {
        failure = null;
        if (!LoadPaths.IsSafe(path) || StoreLocal(path) is not { } file || !file.Exists)
        {
            return null;
        }
        try
        {
            return file.ReadAll(maxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    // An unsafe path reads nothing and finishes with no bytes, as a failed read does.
    private void ReadFile(string path, bool storeFirst, Action<byte[]> onFinish)
    {
        if (!LoadPaths.IsSafe(path))
        {
            Log.Error(TextFormat.Format("Unsafe Path:{0}", path));
            onFinish([]);
            return;
        }
        if (storeFirst)
        {
            if (ReadStoreFile(path, out var failure) is { } bytes)
            {
                onFinish(bytes);
                return;
            }
            if (failure is not null)
            {
                Log.Error(failure);
            }
        }
        StartRoutine(ReadPackaged(path, onFinish));
    }

    /// <summary>A packaged folder on this machine is read on a load worker, bounded; any other is fetched as a URL.</summary>
    private IEnumerator ReadPackaged(string path, Action<byte[]> onFinish)
    {
        if (IsLocalFolder(streamPath) && PackagedLocal(path) is { } file)
        {
            var read = LocalFileRequest.Read(file, maxFileBytes);
            yield return read;
            if (read.Error is not null && file.Exists)
            {
                Log.Error(read.Error);
            }
            onFinish(read.Data);
            yield break;
        }
        using var web = WebRequest.Get(GetWWWStreamPath(LoadPaths.EscapeSegments(path)));
        yield return web.SendWebRequest();
        onFinish(web.Data);
    }

    private static bool IsLocalFolder(string folder) =>
        folder.StartsWith("file://", StringComparison.Ordinal) || !folder.Contains("://", StringComparison.Ordinal);
}
