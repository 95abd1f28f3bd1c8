using Kiln.Engine.Platform;
using Kiln.Load;
using Kiln.Util;

namespace GameCore;

/// <summary>
/// Finds the script bundle a device boots: the store's "data.uc" when it decodes, holds "Main.lua" and (when the
/// game ships "data.uc.pub") carries a valid "data.uc.sig"; otherwise the packaged one. A store copy that fails is
/// set aside as "data.uc.bad", so the game's updater fetches it again.
/// </summary>
public sealed class ScriptBundleBoot(Action<OrderedDictionary<string, byte[]>> run)
{
    public const string SetAsideSuffix = ".bad";

    private string publicKey = string.Empty;

    /// <summary>
    /// Reads through the load manager; <c>run</c> gets the script files once a bundle is good. When the store holds
    /// no bundle, the packaged one is read beside the key, as each read takes a frame.
    /// </summary>
    public void Start()
    {
        byte[]? packaged = null;
        var keyRead = false;
        var readingPackaged = LoadManager.Instance is { } early && !early.StoreHasEntry(ScriptBundle.FileName);
        if (readingPackaged)
        {
            LoadManager.Instance!.ReadBytesInStream(ScriptBundle.FileName, bytes =>
            {
                packaged = bytes;
                if (keyRead)
                    RunPackaged(bytes);
            });
        }
        LoadManager.LoadTextInSteam(ScriptBundleSignature.PublicKeyFileName, key =>
        {
            publicKey = key.Trim();
            keyRead = true;
            if (readingPackaged)
            {
                if (packaged is not null)
                    RunPackaged(packaged);
                return;
            }
            if (LoadManager.Instance is not { } manager)
            {
                Log.Error($"Failed to run '{ScriptBundle.FileName}': no load manager is running.");
                return;
            }
            if (manager.StoreHasEntry(ScriptBundle.FileName))
            {
                RunStore(manager);
            }
            else
            {
                manager.ReadBytesInStream(ScriptBundle.FileName, RunPackaged);
            }
        });
    }

    // Whatever stands in the store under the name and fails (not a regular file, too large, a link out of the
    // store, undecodable, unsigned) is set aside, so that it fails once and not on every boot.
    private void RunStore(LoadManager manager)
    {
        var bytes = manager.ReadStoreFile(ScriptBundle.FileName, out var failure);
        var files = bytes is null ? null : TryDecode(bytes, out failure);
        if (files is not null)
        {
            failure = CheckSignature(bytes!);
        }
        if (files is not null && failure is null)
        {
            run(files);
            return;
        }
        Log.Error($"Failed to run the store's '{ScriptBundle.FileName}': {failure ?? "it cannot be read."} The packaged one boots instead.");
        SetAside(ScriptBundle.FileName);
        SetAside(ScriptBundleSignature.SignatureFileName);
        manager.ReadBytesInStream(ScriptBundle.FileName, RunPackaged);
    }

    private void RunPackaged(byte[] bytes)
    {
        var files = TryDecode(bytes, out var failure);
        if (files is null)
        {
            Log.Error($"Failed to run '{ScriptBundle.FileName}': {failure}");
            return;
        }
        run(files);
    }

    private string? CheckSignature(byte[] bytes)
    {
        if (publicKey.Length == 0)
        {
            Log.Warning($"Running the store's '{ScriptBundle.FileName}' unchecked: the game ships no '{ScriptBundleSignature.PublicKeyFileName}'.");
            return null;
        }
        var signature = ReadStore(ScriptBundleSignature.SignatureFileName);
        if (signature is null)
        {
            return $"it has no '{ScriptBundleSignature.SignatureFileName}'.";
        }
        return ScriptBundleSignature.Verify(bytes, signature, publicKey) ? null : "its signature does not verify.";
    }

    private static OrderedDictionary<string, byte[]>? TryDecode(byte[] bytes, out string? failure)
    {
        try
        {
            failure = null;
            return ScriptBundlePrefetch.TryTake(bytes) ?? ScriptBundle.Decode(bytes);
        }
        catch (Exception e)
        {
            // A decoder fault is a bad bundle too: the boot goes on with the next one.
            failure = e is InvalidDataException or IOException ? e.Message : $"Failed to decode 'script bundle': {e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    private static byte[]? ReadStore(string name) => LoadManager.Instance?.ReadStoreFile(name, out _);

    private static void SetAside(string name)
    {
        var file = PathUtil.URIToPath(LoadManager.ToStorePath(name));
        try
        {
            var entry = new FileInfo(file);
            var isFolder = entry.LinkTarget is null && Directory.Exists(file);
            if (!entry.Exists && entry.LinkTarget is null && !isFolder)
            {
                return;
            }
            var target = file + SetAsideSuffix;
            if (Directory.Exists(target) && new FileInfo(target).LinkTarget is null)
            {
                Directory.Delete(target, recursive: true);
            }
            if (isFolder)
            {
                File.Delete(target);
                Directory.Move(file, target);
            }
            else
            {
                // A link is moved itself, never what it points at.
                File.Move(file, target, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Failed to set aside '{file}': {e.Message}");
        }
    }
}
