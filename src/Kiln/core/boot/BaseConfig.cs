/*
 * Builds the folder paths from the engine's application paths. At boot, GameMain hands StorePath
 * and StreamPath to the load manager and, in the editor, finds the Lua sources from DataPath.
 */
using Kiln.Engine.Lua;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace GameCore;

/// <summary>The application's folders, computed on every read.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class BaseConfig
{
    [LuaMember]
    public static string DataPath => PathUtil.ToSame(Application.dataPath);

    [LuaMember]
    public static string PersistentPath => PathUtil.ToSame(Application.persistentDataPath);

    [LuaMember]
    public static string StorePath => PathUtil.ToSame(Application.persistentDataPath + "/cache");

    [LuaMember]
    public static string VoicePath => PathUtil.ToSame(Application.persistentDataPath + "/voice");

    /// <summary>
    /// Only an editor on Windows or macOS reads from the AssetBundle folders; players and an editor
    /// on another platform get the engine's streaming path, returned without passing through
    /// ToSame.
    /// </summary>
    [LuaMember]
    public static string StreamPath
    {
        get
        {
            if (Application.isEditor && Application.platform == RuntimePlatform.Windows)
                return PathUtil.DirName(DataPath, 1) + "/AssetBundle/Android/StreamingAssets";
            if (Application.isEditor && Application.platform == RuntimePlatform.MacOS)
                return PathUtil.DirName(DataPath, 1) + "/AssetBundle/iOS/StreamingAssets";
            return Application.streamingAssetsPath;
        }
    }
}
