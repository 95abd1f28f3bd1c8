using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Util;

namespace Kiln.Cam;

/// <summary>The map, story and UI cameras, with projections, picking and one-call camera effects for scripts.</summary>
[LuaClass]
public class CameraManager : ScriptBehaviour
{
    /// <summary>How far the picking rays reach.</summary>
    public const float HitDistance = 100f;

    public static CameraManager? Instance => SingletonSlot<CameraManager>.Current;

    [LuaHidden]
    public Camera? mapCamera { get; private set; }

    [LuaHidden]
    public Camera? storyCamera { get; private set; }

    [LuaHidden]
    public Camera? uiCamera { get; private set; }

    [LuaHidden]
    public static void SetMapCamera(Transform? tf) => Live("set the map camera").mapCamera = tf?.GetComponent<Camera>();

    [LuaHidden]
    public static void SetStoryCamera(Transform? tf) => Live("set the story camera").storyCamera = tf?.GetComponent<Camera>();

    [LuaHidden]
    public static void SetUICamera(Transform? tf) => Live("set the UI camera").uiCamera = tf?.GetComponent<Camera>();

    public static Camera GetMapCamera() => Map("get the map camera");

    public static Camera GetStoryCamera() => Story("get the story camera");

    public static Camera GetUICamera() =>
        Live("get the UI camera").uiCamera is { IsDestroyed: false } camera ? camera : throw NoCamera("get the UI camera", "UI");

    public static Transform GetMapCameraTF() => GetMapCamera().transform;

    public static Transform GetStoryCameraTF() => GetStoryCamera().transform;

    public static Transform GetUICameraTF() => GetUICamera().transform;

    public static GameObject GetMapCameraGO() => GetMapCamera().gameObject;

    public static GameObject GetStoryCameraGO() => GetStoryCamera().gameObject;

    /// <summary>The view-point behaviour of the map camera's object, added when it has none.</summary>
    public static TransformViewPoint GetMapCameraTVPC() => EngineHelper.CreateSingleComponent<TransformViewPoint>(GetMapCameraGO())!;

    /// <summary>The follow behaviour of the map camera's object, added when it has none.</summary>
    public static TransformFollow GetMapCameraTFC() => EngineHelper.CreateSingleComponent<TransformFollow>(GetMapCameraGO())!;

    public static TransformFollow GetStoryCameraTFC() => EngineHelper.CreateSingleComponent<TransformFollow>(GetStoryCameraGO())!;

    /// <summary>Removes the follow behaviour from the story camera's object, if it has one.</summary>
    public static void StoryCameraClearTFC()
    {
        if (GetStoryCameraGO().GetComponent<TransformFollow>() is { } follow)
            EngineObject.Destroy(follow);
    }

    /// <summary>The map camera's screen point of a world point, in pixels; the depth is dropped.</summary>
    public static Vector2 WorldPointToScreenPoint(Vector3 world)
    {
        var screen = Map("project a world point").WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The (x, z) of the map camera's world point at the screen point and depth 0; the point is logged.</summary>
    public static Vector2 ScreenPointToWorldPoint(Vector2 screen)
    {
        var world = Map("un-project a screen point").ScreenToWorldPoint(new Vector3(screen, 0));
        DebugUtil.Log(world);
        return new Vector2(world.X, world.Z);
    }

    /// <summary>Where the map camera's ray through the screen point first hits a collider of <paramref name="mask"/> within 100 units; (0, 0, 0) when nothing is hit.</summary>
    public static Vector3 ScreenPointToHitPoint(Vector2 screen, int mask) =>
        Hit(screen, mask, "pick a point") is { } hit ? hit.point : Vector3.Zero;

    public static Vector2 ScreenPointToHitPoint2D(Vector2 screen, int mask)
    {
        var point = ScreenPointToHitPoint(screen, mask);
        return new Vector2(point.X, point.Z);
    }

    public static GameObject? ScreenPointToHitGO(Vector2 screen, int mask) => Hit(screen, mask, "pick an object")?.collider?.gameObject;

    /// <summary>Renders a blurred still of the map into the raw image's render target, or into a quarter-screen one made for it.</summary>
    public static void CaptureMapBlur(RawImage? rawImage)
    {
        var camera = Map("capture the map");
        if (rawImage is null || rawImage.IsDestroyed)
            throw new ArgumentException("Failed to capture the map 'raw image': no raw image given.");
        var blur = EngineHelper.CreateSingleComponent<CameraBlur>(camera.gameObject)!;
        blur.blurShader ??= Engine.Assets.Shader.Find(CameraShaders.BlurAndFlares);
        blur.enabled = true;
        if (rawImage.texture is not RenderTexture target || target.IsDestroyed)
        {
            target = new RenderTexture(Math.Max(1, Screen.width / 4), Math.Max(1, Screen.height / 4), 16) { name = "MapBlur" };
            var owner = EngineHelper.CreateSingleComponent<CapturedTexture>(rawImage.gameObject)!;
            rawImage.texture = target;
            owner.Own(rawImage, target);
        }
        var previous = camera.targetTexture;
        camera.targetTexture = target;
        try
        {
            camera.Render();
        }
        finally
        {
            camera.targetTexture = previous;
            blur.enabled = false;
        }
    }

    /// <summary>A radial blur on the story camera for <paramref name="time"/> seconds of game time after the last call.</summary>
    public static void StoryCameraRadialBlur(float time)
    {
        var go = Story("blur the story camera").gameObject;
        var effect = EngineHelper.CreateSingleComponent<CameraShader>(go)!;
        effect.shader ??= Engine.Assets.Shader.Find(CameraShaders.CameraRadialBlur);
        effect.enabled = true;
        var timer = EngineHelper.CreateSingleComponent<TimeAction>(go)!;
        timer.Begin(time, () =>
        {
            EngineObject.Destroy(effect);
            EngineObject.Destroy(timer);
        });
    }

    /// <summary>Outlines the layers of <paramref name="cullingMask"/> on the story camera; off removes the effect.</summary>
    public static void StoryCameraOutline(bool on, int cullingMask)
    {
        var go = Story("outline on the story camera").gameObject;
        var outline = EngineHelper.CreateSingleComponent<CameraOutline>(go)!;
        outline.cullingMask = cullingMask;
        if (!on)
            EngineObject.DestroyImmediate(outline);
    }

    /// <summary>Depth of field on the story camera, focused on <paramref name="focal"/>, with few samples.</summary>
    public static void StoryCameraDOF(Transform? focal)
    {
        var dof = EngineHelper.CreateSingleComponent<DepthOfField>(Story("focus the story camera").gameObject)!;
        dof.blurSampleCount = DofBlurSampleCount.Low;
        dof.focalTransform = focal;
        dof.dofHdrShader = Engine.Assets.Shader.Find("Hidden/Dof/DepthOfFieldHdr");
    }

    public static void StoryCameraClearDOF()
    {
        if (Story("clear the story camera's depth of field").GetComponent<DepthOfField>() is { } dof)
            EngineObject.Destroy(dof);
    }

    protected override void Awake()
    {
        SingletonSlot<CameraManager>.Claim(this);
        CameraShaders.Register();
    }

    protected override void OnDestroy()
    {
        SingletonSlot<CameraManager>.Release(this);
        mapCamera = storyCamera = uiCamera = null;
    }

    private static RaycastHit? Hit(Vector2 screen, int mask, string operation)
    {
        var ray = Map(operation).ScreenPointToRay(new Vector3(screen, 0));
        return Physics.Raycast(ray, out var hit, HitDistance, mask) ? hit : null;
    }

    private static CameraManager Live(string operation) =>
        Instance ?? throw new InvalidOperationException($"Failed to {operation} 'CameraManager': no camera manager is running.");

    private static Camera Map(string operation) =>
        Live(operation).mapCamera is { IsDestroyed: false } camera ? camera : throw NoCamera(operation, "map");

    private static Camera Story(string operation) =>
        Live(operation).storyCamera is { IsDestroyed: false } camera ? camera : throw NoCamera(operation, "story");

    private static InvalidOperationException NoCamera(string operation, string which) =>
        new($"Failed to {operation} 'CameraManager': no {which} camera is set.");
}
