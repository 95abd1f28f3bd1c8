using Kiln.Engine.Lua;

namespace Kiln.Lua;

/// <summary>
/// The framework classes scripts reach, by script name. Only the classes listed here are registered; the
/// binding layer adds the engine's own types. A class joins by its mark and a line here.
/// </summary>
public static class ScriptApi
{
    public static readonly IReadOnlyList<string> FrameworkClasses =
    [
        // Boot and paths
        "GameCore.AppInfo",
        "GameCore.BaseConfig",

        // Script host
        "Kiln.Lua.LuaManager",
        "Kiln.Lua.LuaBehaviour",

        // Events
        "Kiln.Event.EventManager",

        // Deferred actions
        "Kiln.Base.FrameAction",
        "Kiln.Base.GOActiveAction",

        // Files
        "Kiln.Util.FileUtil",

        // Diagnostics
        "Kiln.Base.LogCache",

        // Scene-object helpers
        "Kiln.Base.EngineHelper",

        // Load requests, load groups and scene changes
        "Kiln.Load.LoaderState",
        "Kiln.Load.LoaderMode",
        "Kiln.Load.LoaderFileFormat",
        "Kiln.Load.LoadEvent",
        "Kiln.Load.LoadArg",
        "Kiln.Load.Loader",
        "Kiln.Load.LoadGroup",
        "Kiln.Load.LoadTask",
        "Kiln.Load.LoadManager",
        "Kiln.Load.LoadScene",
        "Kiln.Load.SceneManager",

        // Network
        "Kiln.Net.NetEvent",
        "Kiln.Net.NetManager",

        // Server time
        "Kiln.Base.STHelper",

        // Asset cache and pools
        "Kiln.Asset.AssetCache",
        "Kiln.Asset.CacheManager",
        "Kiln.Asset.AssetPool",
        "Kiln.Asset.PoolManager",
        "Kiln.Asset.PoolGOClr",

        // Views
        "Kiln.UI.UIViewStatus",
        "Kiln.UI.UIEvent",
        "Kiln.UI.UIManager",
        "Kiln.UI.UIView",
        "Kiln.UI.UISView",
        "Kiln.UI.UICView",

        // Input listeners and button behaviours
        "Kiln.UI.UIListener",
        "Kiln.UI.UITouchListener",
        "Kiln.UI.UIToggleListener",
        "Kiln.UI.UISliderListener",
        "Kiln.UI.UIRedirectListener",
        "Kiln.UI.UIInputAxis",
        "Kiln.UI.UIInputKey",
        "Kiln.ClickSound",

        // UI utilities
        "Kiln.UI.UIUtil",
        "Kiln.UI.UIAnim",

        // Rich text
        "Kiln.EText",
        "ELinkData",

        // Audio
        "Kiln.Audio.AudioType",
        "Kiln.Audio.AudioManager",
        "Kiln.Audio.AudioClr",
        "Kiln.Audio.AudioRecord",

        // Cameras
        "Kiln.Cam.CameraManager",

        // State animation
        "Kiln.StateAnim.StateAnim",
        "Kiln.StateAnim.SAState",
        "Kiln.StateAnim.SAAnim",
        "Kiln.StateAnim.SAEvent",
        "Kiln.StateAnim.SAArg",

        // Tween engine
        "Kiln.Tween.TweenType",
        "Kiln.Tween.TweenStyle",
        "Kiln.Tween.TweenRunType",
        "Kiln.Tween.Tween",
        "Kiln.Tween.TweenTask",
        "Kiln.Tween.TweenItem",
        "Kiln.Tween.TIEmpty",
        "Kiln.Tween.TICanvasGroupAlpha",
        "Kiln.Tween.TIImageColor",
        "Kiln.Tween.TIImageColorAlpha",
        "Kiln.Tween.TIImageFillAmount",
        "Kiln.Tween.TIMaterialColor",
        "Kiln.Tween.TIMaterialColorAlpha",
        "Kiln.Tween.TIMaterialFloat",
        "Kiln.Tween.TIRenderColorAlpha",
        "Kiln.Tween.TIScrollRectHorizontal",
        "Kiln.Tween.TIScrollRectVertical",
        "Kiln.Tween.TISizeDelta",
        "Kiln.Tween.TISpriteColor",
        "Kiln.Tween.TISpriteColorAlpha",
        "Kiln.Tween.TITextColor",
        "Kiln.Tween.TITextColorAlpha",
        "Kiln.Tween.TITextMeshColor",
        "Kiln.Tween.TITextMeshColorAlpha",
        "Kiln.Tween.TITransformAnchoredPosition",
        "Kiln.Tween.TITransformLocalEulerAngles",
        "Kiln.Tween.TITransformLocalPosition",
        "Kiln.Tween.TITransformLocalPositionAxis",
        "Kiln.Tween.TITransformLocalPositionOffset",
        "Kiln.Tween.TITransformLocalScale",
        "Kiln.Tween.TITransformPosition",
        "Kiln.Tween.TISpriteImageFillAmount",

        // Sprite and frame images
        "Kiln.SpriteImage",
        "Kiln.ImageFrame",

        // Paging, layout and placement widgets
        "Kiln.UI.UIScrollRectPage",
        "Kiln.UI.UI3DImage",
        "Kiln.UI.UICulling",
        "Kiln.UI.UIFollow",
        "Kiln.TFLayoutGroup",
        "Kiln.TFLayoutEnement",
        "Kiln.TFLayoutEnementBase",
        "Kiln.TFLayoutEnementText",

        // Image mesh effects
        "Kiln.CutoutImage",
        "Kiln.UIFlowLight",

        // Scene-object behaviours
        "Kiln.AnimCurve",
        "Kiln.RendererColor",
        "Kiln.TransformFaceTo",
        "Kiln.TransformFollow",
        "Kiln.TransformKeepSize",
        "Kiln.TransformLookAt",
        "Kiln.TransformMove",
        "Kiln.TransformMove2D",
        "Kiln.TransformReFollow",
        "Kiln.TransformViewPoint",
        "Kiln.TransformRaycast",
        "Kiln.RaycastTest",
        "Kiln.ParticleScaler",
        "Kiln.LineRendererTFPoint",
        "Kiln.LineRendererTFPoints",

        // Platform helpers, publisher SDK and push
        "GamePlatform.NetworkType",
        "GamePlatform.PlatformHelper",
        "GameCore.VornSDK",
        "GameCore.XG",

        // Voice messages
        "GameCore.GCV",

        // Navigation
        "GameCore.Nav2D",
    ];

    /// <summary>Framework components placed on objects when scenes and effects are authored; scripts do not reach them.</summary>
    private static readonly Type[] AuthoredComponents =
    [
        typeof(FrameRenderer), typeof(ImageFillPoint), typeof(MTFollow), typeof(MRMaterial), typeof(PolygonTouch), typeof(AnimPlayer),
        typeof(ButtonScaleAnim), typeof(DownAnim), typeof(ToggleColor),
        typeof(Kiln.Cam.CameraBlur), typeof(Kiln.Cam.CameraShader), typeof(Kiln.Cam.CameraOutline), typeof(Kiln.Cam.CameraDOF),
        typeof(Kiln.Cam.CameraDepthOfFiled), typeof(GameCore.CameraEffect),
        typeof(TextLayout),
        typeof(Gradient), typeof(GradientH), typeof(GradientC), typeof(GradientM), typeof(UIOutLine), typeof(TextSpacing),
    ];

    /// <summary>The map-authoring tooling, registered only when the game runs as the engine's editor.</summary>
    public static readonly IReadOnlyList<string> EditorClasses =
    [
        "GameMaker.MakerUtil",
        "GameMaker.MapBaseMaker",
        "GameMaker.MapMaker",
        "GameMaker.MapGroundMaker",
        "GameMaker.MapZoneMaker",
        "GameMaker.MapWallMaker",
        "GameMaker.MapBlockMaker",
        "GameMaker.MapSafeMaker",
        "GameMaker.MapPKMaker",
        "GameMaker.MapMiniMaker",
        "GameMaker.MapAreaMaker",
        "GameMaker.MapPointMaker",
        "GameMaker.MapLinePointMaker",
    ];

    private static LuaModule[]? modules;
    private static LuaModule[]? editorModules;

    /// <summary>The framework's registered classes, as the script host hands them to the binding layer; in the editor with the tooling.</summary>
    public static IReadOnlyList<LuaModule> Modules => Kiln.Engine.Platform.Application.isEditor
        ? editorModules ??= [Build([.. FrameworkClasses, .. EditorClasses])]
        : modules ??= [Build(FrameworkClasses)];

    /// <summary>
    /// Registers the framework's script-visible components with the engine under their script names
    /// ("Kiln.Lua.LuaBehaviour"), so that scripts, templates and scenes name them as they name engine components.
    /// </summary>
    public static void RegisterComponents()
    {
        foreach (var binding in Modules[0].Classes)
        {
            if (typeof(Kiln.Engine.Objects.Component).IsAssignableFrom(binding.Type) && !binding.Type.IsAbstract)
                Kiln.Engine.Objects.ComponentRegistry.Register(binding.Name, binding.Type);
        }
        foreach (var type in AuthoredComponents)
            Kiln.Engine.Objects.ComponentRegistry.Register(type.FullName!, type);
    }

    private static LuaModule Build(IReadOnlyList<string> names)
    {
        var generated = LuaBindings.Module.Classes.ToDictionary(c => c.Name, StringComparer.Ordinal);
        var missing = names.Where(name => !generated.ContainsKey(name)).ToList();
        if (missing.Count > 0)
            throw new InvalidOperationException($"Failed to build 'script API': {string.Join(", ", missing)} carry no script mark.");
        return new LuaModule(LuaBindings.Module.Name, [.. names.Select(name => generated[name])]);
    }
}
