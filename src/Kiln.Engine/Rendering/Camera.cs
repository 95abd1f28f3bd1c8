using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Draws the renderers on its culling layers into the screen or a render texture. Live cameras render every
/// frame in depth order; <see cref="Render"/> renders one at once, live or not. Camera space is left-handed and
/// looks along the object's forward (+Z). Camera canvases that name this camera are drawn after its renderers.
/// </summary>
public sealed partial class Camera : Behaviour, ICanvasCamera
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfViewValue = 60f;
    private float orthographicSizeValue = 5f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;
    private Rect viewportRect = new(0f, 0f, 1f, 1f);

    /// <summary>The first live camera tagged "MainCamera", or none.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var camera in RenderRegistry.Cameras)
            {
                if (camera.CompareTag(MainCameraTag))
                {
                    return camera;
                }
            }
            return null;
        }
    }

    /// <summary>The camera rendering right now (inside its image effects too), or none.</summary>
    public static Camera? current { get; private set; }

    /// <summary>The live cameras, in the order they render.</summary>
    public static Camera[] allCameras => RenderRegistry.CamerasInDepthOrder();

    public static int allCamerasCount => RenderRegistry.Cameras.Count;

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float fieldOfView
    {
        get => fieldOfViewValue;
        set => fieldOfViewValue = Math.Clamp(value, 1e-5f, 179f);
    }

    public bool orthographic { get; set; }

    /// <summary>Half the height of an orthographic camera's view, in world units.</summary>
    public float orthographicSize
    {
        get => orthographicSizeValue;
        set => orthographicSizeValue = value;
    }

    public float nearClipPlane
    {
        get => nearClip;
        set => nearClip = value;
    }

    public float farClipPlane
    {
        get => farClip;
        set => farClip = value;
    }

    /// <summary>Render order among cameras: lower depths render first.</summary>
    public float depth { get; set; }

    /// <summary>Layers this camera draws, one bit per layer.</summary>
    public int cullingMask { get; set; } = -1;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);

    /// <summary>Where on its target the camera draws, as fractions of the target (0..1, origin lower left).</summary>
    public Rect rect
    {
        get => viewportRect;
        set => viewportRect = Rect.MinMaxRect(Mathf.Clamp01(value.xMin), Mathf.Clamp01(value.yMin), Mathf.Clamp01(value.xMax), Mathf.Clamp01(value.yMax));
    }

    /// <summary>The render texture this camera draws into; none draws into the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    public RenderingPath renderingPath { get; set; } = RenderingPath.UsePlayerSettings;

    public bool allowHDR { get; set; }

    public bool allowMSAA { get; set; }

    public bool useOcclusionCulling { get; set; } = true;

    /// <summary>Textures the camera's image effects ask for: with <see cref="DepthTextureMode.Depth"/> each render first draws <see cref="depthTexture"/>.</summary>
    public DepthTextureMode depthTextureMode { get; set; }

    /// <summary>The camera's area on its target in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var (width, height) = TargetSize();
            return new Rect(viewportRect.x * width, viewportRect.y * height, viewportRect.width * width, viewportRect.height * height);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));

    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));

    protected override void OnEnable() => RenderRegistry.Add(this);

    protected override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>Size of the target in pixels: the render texture, else the device's back buffer.</summary>
    internal (int width, int height) TargetSize()
    {
        if (targetTexture is { IsDestroyed: false } texture)
        {
            return (texture.width, texture.height);
        }
        var device = Graphics.device;
        return (Math.Max(1, device.BackBufferWidth), Math.Max(1, device.BackBufferHeight));
    }

    /// <summary>The camera's area on its target in whole device pixels.</summary>
    internal DeviceRect DeviceViewport()
    {
        var area = pixelRect;
        var x = (int)MathF.Round(area.xMin);
        var y = (int)MathF.Round(area.yMin);
        return new DeviceRect(x, y, Math.Max(1, (int)MathF.Round(area.xMax) - x), Math.Max(1, (int)MathF.Round(area.yMax) - y));
    }

    private Matrix4x4 CameraPose() =>
        Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
}
