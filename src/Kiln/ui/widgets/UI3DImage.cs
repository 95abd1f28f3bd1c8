using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.UI;

/// <summary>
/// Shows a 3D model inside the UI: a camera of its own, in a depth slot of its own, renders the model into a square
/// render texture that a raw image on this element (or below) shows; an optional quad at the camera's far plane
/// repeats the part of a background image that lies behind the element, so the picture blends into the panel.
/// </summary>
[LuaClass(MarkedOnly = true)]
public partial class UI3DImage : ScriptBehaviour
{
    /// <summary>The depth slot handed out last.</summary>
    public static int indexZ => DepthSlots.Last;

    /// <summary>Far clip distance of new cameras.</summary>
    public static float distance { get; private set; } = 20f;

    public int curIndexZ;
    public RawImage? rawImage;
    public RenderTexture? renderTexture;
    public Image? bgImage;
    public GameObject? bgGO;
    public MeshFilter? bgMF;
    public MeshRenderer? bgMR;

    private Camera? mCamera;
    private CameraPerspective? cpe;
    private Material? bgMaterial;
    private Mesh? bgMesh;

    [LuaMember]
    public static void SetDistance(float d) => distance = d;

    [LuaMember]
    public Camera? GetCamera() => mCamera;

    [LuaMember]
    public CameraPerspective? GetCPE() => cpe;

    [LuaMember]
    public void Show512(GameObject go, int layer) => Show(go, 512, layer);

    [LuaMember]
    public void Show1024(GameObject go, int layer) => Show(go, 1024, layer);

    /// <summary>Puts the model on <paramref name="layer"/> in front of the camera and shows what it sees, <paramref name="size"/> pixels square.</summary>
    [LuaMember]
    public void Show(GameObject go, int size, int layer)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (size < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(size), $"Failed to show '{go.name}' in '{name}': the size {size} is below 1.");
        }
        var shown = rawImage ?? throw new InvalidOperationException($"Failed to show '{go.name}' in '{name}': it has no raw image.");
        var camera = mCamera ?? CreateCamera(layer);
        if (renderTexture is null || renderTexture.width != size || renderTexture.height != size)
        {
            if (renderTexture is not null)
            {
                Destroy(renderTexture);
            }
            renderTexture = new RenderTexture(size, size, 24, RenderTextureFormat.ARGB32, name);
        }
        EngineHelper.SetGOLayerInChildren(go, layer);
        go.transform.SetParent(camera.transform, false);
        camera.targetTexture = renderTexture;
        shown.texture = renderTexture;
        shown.enabled = true;
    }

    [LuaMember]
    public void SetBackGround(Image? bg) => bgImage = bg;

    protected override void Awake()
    {
        rawImage = GetComponentInChildren<RawImage>(true);
        if (rawImage is not null && rawImage.texture is null)
        {
            rawImage.enabled = false;
        }
        if (!DepthSlots.Take(out curIndexZ))
        {
            Engine.Platform.Log.Error($"Failed to take a depth slot '{name}': all {DepthSlots.Count} are taken, slot {curIndexZ} is shared.");
        }
    }

    protected override void OnDestroy()
    {
        DepthSlots.Release(curIndexZ);
        curIndexZ = 0;
        if (renderTexture is not null)
        {
            if (mCamera is { IsDestroyed: false } && ReferenceEquals(mCamera.targetTexture, renderTexture))
            {
                mCamera.targetTexture = null;
            }
            Destroy(renderTexture);
        }
        Destroy(bgMaterial);
        Destroy(bgMesh);
        renderTexture = null;
        bgMaterial = null;
        bgMesh = null;
        rawImage = null;
        bgImage = null;
        bgGO = null;
        bgMF = null;
        bgMR = null;
        mCamera = null;
        cpe = null;
    }

    private Camera CreateCamera(int layer)
    {
        var go = new GameObject("Camera") { layer = layer };
        go.transform.SetParent(transform, false);
        var camera = go.AddComponent<Camera>();
        camera.cullingMask = 1 << (layer & 31);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.clear;
        camera.farClipPlane = distance;
        camera.useOcclusionCulling = false;
        camera.allowHDR = false;
        camera.allowMSAA = false;
        var scale = transform.InverseTransformVector(Vector3.One);
        go.transform.localScale = scale;
        go.transform.localPosition = new Vector3(0f, 0f, (curIndexZ - 1) * camera.farClipPlane * scale.Z);
        cpe = go.AddComponent<CameraPerspective>();
        mCamera = camera;
        return camera;
    }
}
