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

    /// <summary>Reads through the load manager; <c>run</c> gets the script files once a bundle is good.</summary>
    public void Start() => LoadManager.LoadTextInSteam(ScriptBundleSignature.PublicKeyFileName, key =>
    {
        publicKey = key.Trim();
        var fromStore = LoadManager.HasStoreFile(ScriptBundle.FileName);
        LoadManager.LoadBytes(ScriptBundle.FileName, bytes =>
        {
            if (fromStore)
            {
                RunStore(bytes);
            }
            else
            {
                RunPackaged(bytes);
            }
        });
    });

    private void RunStore(byte[] bytes)
    {
        var files = TryDecode(bytes, out var failure);
        if (files is not null)
        {
            failure = CheckSignature(bytes);
        }
        if (files is not null && failure is null)
        {
            run(files);
            return;
        }
        Log.Error($"Failed to run the store's '{ScriptBundle.FileName}': {failure} The packaged one boots instead.");
        SetAside(ScriptBundle.FileName);
        SetAside(ScriptBundleSignature.SignatureFileName);
        LoadManager.Instance?.ReadBytesInStream(ScriptBundle.FileName, RunPackaged);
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
            return ScriptBundle.Decode(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            failure = e.Message;
            return null;
        }
    }

    private static byte[]? ReadStore(string name)
    {
        var file = PathUtil.URIToPath(LoadManager.ToStorePath(name));
        try
        {
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Failed to read '{file}': {e.Message}");
            return null;
        }
    }

    private static void SetAside(string name)
    {
        var file = PathUtil.URIToPath(LoadManager.ToStorePath(name));
        try
        {
            if (File.Exists(file))
            {
                File.Move(file, file + SetAsideSuffix, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Failed to set aside '{file}': {e.Message}");
        }
    }
}
