using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Draws a camera's renderers once more with the depth program into a temporary target cleared to the far plane:
/// linear depth, 0 at the eye and 1 at the far plane, in red plus green / 255. Image effects read it as
/// "_CameraDepthTexture".
/// </summary>
internal static class CameraDepthPass
{
    public const string TextureName = "_CameraDepthTexture";

    private static readonly DrawBatcher Batcher = new();
    private static readonly Vector4 Far = new(1f, 0f, 0f, 1f);
    private static Material? depthMaterial;

    public static RenderTexture Render(Camera camera, IRenderDevice device, int width, int height, int frame)
    {
        var target = RenderTexture.GetTemporary(Math.Max(1, width), Math.Max(1, height), 24);
        if (depthMaterial is null or { IsDestroyed: true })
            depthMaterial = new Material(Shader.Find(DepthOfFieldShaders.Depth)!) { name = DepthOfFieldShaders.Depth };
        depthMaterial.SetVector("_DofClip", new Vector4(camera.nearClipPlane, camera.farClipPlane, camera.orthographic ? 1f : 0f, 0f));
        device.SetRenderTarget(target);
        device.Clear(ClearFlags.All, Far);
        var view = camera.worldToCameraMatrix;
        var projection = camera.projectionMatrix;
        device.SetViewProjection(view, projection);
        try
        {
            Batcher.Draw(camera, device, view, projection, frame, depthMaterial);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
        return target;
    }

    public static void Reset() => Batcher.Release();
}
