/*
 * Gives static access to one live AssetCache, so callers need no reference to it. Each operation
 * goes through Instance: without one, getters return null, HasObj returns false and changes do
 * nothing. Awake claims the singleton slot and OnDestroy releases it, both after the base class
 * has cleared the cache.
 */
using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Util;

namespace Kiln.Asset;

/// <summary>The application's asset cache; its static operations act on the live instance and give none without one.</summary>
[LuaClass]
public class CacheManager : AssetCache
{
    public static CacheManager? Instance => SingletonSlot<CacheManager>.Current;

    /// <summary>
    /// Null means either no such object or one of another type. A get can also add an entry: with a
    /// bundle cached at "ui/main", asking for "ui/main/Icon" loads Icon from it and caches it under
    /// that path.
    /// </summary>
    [LuaHidden]
    public static T? GetByType<T>(string path)
        where T : class => Instance?.Get<T>(path);

    /// <summary>
    /// Only live game objects, live components and materials can be copied; for anything else the
    /// result is null, even when the path is cached.
    /// </summary>
    [LuaHidden]
    public static T? CloneByType<T>(string path)
        where T : class => Instance?.Clone<T>(path);

    public static AssetBundleManifest? GetManifest(string path) => GetByType<AssetBundleManifest>(path);

    public static AssetBundle? GetAB(string path) => GetByType<AssetBundle>(path);

    public static GameObject? GetGO(string path) => GetByType<GameObject>(path);

    public static Sprite? GetSprite(string path) => GetByType<Sprite>(path);

    public static Font? GetFont(string path) => GetByType<Font>(path);

    public static TextAsset? GetText(string path) => GetByType<TextAsset>(path);

    public static Material? GetMaterial(string path) => GetByType<Material>(path);

    public static AudioClip? GetAudioClip(string path) => GetByType<AudioClip>(path);

    public static Shader? GetShader(string path) => GetByType<Shader>(path);

    public static AnimationCurve? GetAnimCurve(string path) => GetByType<AnimationCurve>(path);

    public static GameObject? CloneGO(string path) => CloneByType<GameObject>(path);

    public static Material? CloneMaterial(string path) => CloneByType<Material>(path);

    public static void UnPackAB(string path) => Instance?.UnPack(path);

    /// <summary>Prepares every shader of the collection cached at <paramref name="path"/>.</summary>
    public static void WarmUpSVC(string path)
    {
        if (GetByType<ShaderVariantCollection>(path) is not { } collection)
        {
            return;
        }
        collection.WarmUp();
        DebugUtil.Log(TextFormat.Format("ShaderVariantCollection {0} WarmUp", collection.name));
    }

    public static void SetLev(string path, int level) => Instance?.SetLevel(path, level);

    public static void SetLevs(string[] paths, int level) => Instance?.SetLevels(paths, level);

    public static void SetLevByContains(string contains, int level) => Instance?.SetLevelByContains(contains, level);

    /// <summary>
    /// Cached entries keep their level; the default is read only when Set2 stores an object.
    /// </summary>
    public static void SetDefLev(string path, int level) => Instance?.SetDefaultLevel(path, level);

    public static void SetDefLevs(string[] paths, int level) => Instance?.SetDefaultLevels(paths, level);

    public static void ClearDefLevs() => Instance?.ClearDefaultLevel();

    /// <summary>
    /// Stores without a parent, so replacing an asset taken out of a bundle detaches it from that
    /// bundle's entry.
    /// </summary>
    public static void SetObj(string path, object obj, int level) => Instance?.Set(path, obj, level);

    public static void UnSetObj(string path) => Instance?.UnSet(path);

    /// <summary>
    /// Matches the exact level, not those below it; removing a bundle takes its children along.
    /// </summary>
    public static void UnSetByLevel(int level) => Instance?.UnSet(level);

    /// <summary>
    /// Looks only at existing entries, so an asset not yet taken out of its cached bundle gives
    /// false.
    /// </summary>
    public static bool HasObj(string path) => Instance?.Has(path) ?? false;

    public static void Debug() => Instance?.DebugShow();

    protected override void Awake()
    {
        // Clearing comes before the claim, so it cannot wipe entries stored through the static
        // operations afterwards.
        base.Awake();
        SingletonSlot<CacheManager>.Claim(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SingletonSlot<CacheManager>.Release(this);
    }
}
