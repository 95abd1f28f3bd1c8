using System.Collections;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Loop;
using Kiln.Engine.Net;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace Kiln.Load;

public partial class Loader
{
    /// <summary>
    /// Fetches the bundle from the content server. The download is used only when the request reports no error
    /// (a 2xx status, all announced bytes, no stall) and it holds a bundle; then it replaces the store file.
    /// </summary>
    private IEnumerator Download(LoadTask task, string realPath)
    {
        var web = WebRequest.Get(task.GetCDNURL(LoadPaths.EscapeSegments(realPath)));
        web.StallTimeout = task.downloadStallTimeout;
        try
        {
            var operation = web.SendWebRequest();
            while (!operation.isDone)
            {
                Notify(arg!.onLoading);
                Progress(web.DownloadProgress);
                yield return null;
            }
            yield return null;
            if (web.Error is not null || web.Data.Length == 0)
            {
                if (arg!.isDebug)
                {
                    DebugUtil.Log(TextFormat.Format("Load download failed:{0} {1}", arg.path, web.Error ?? "no data"));
                }
                yield break;
            }
            var bytes = web.Data;
            if (bytes.Length > task.maxBundleBytes)
            {
                Log.Error($"Failed to load asset bundle '{task.GetCDNURL(realPath)}': its {bytes.Length} bytes exceed the limit of {task.maxBundleBytes} bytes.");
                yield break;
            }
            var decode = AssetBundle.LoadFromMemoryAsync(bytes);
            abRequest = decode;
            while (!decode.isDone)
            {
                yield return null;
            }
            assetBundle = decode.assetBundle;
            Progress(1f);
            if (assetBundle is not null)
            {
                Save(task, realPath, bytes);
            }
        }
        finally
        {
            web.Dispose();
        }
    }

    // A store that cannot be written leaves the bundle loaded and cached for this run only.
    private static void Save(LoadTask task, string realPath, byte[] bytes)
    {
        var target = task.StoreLocal(realPath);
        if (target is not { } file)
        {
            Log.Error($"Failed to store '{realPath}': the store folder is not set.");
            return;
        }
        if (!LocalPath.IsInside(Path.GetDirectoryName(file.Path)!, file.Root!))
        {
            Log.Error($"Failed to store '{file.Path}': it is unsafe: a link leads outside '{file.Root}'.");
            return;
        }
        try
        {
            FileUtil.Create(PathUtil.ToSame(file.Path), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Failed to store '{file.Path}': {e.Message}");
        }
    }
}
