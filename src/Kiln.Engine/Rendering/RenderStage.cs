using System.Diagnostics;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Engine.Rendering;

/// <summary>
/// The render step of the frame (on the frame loop's render hook): advances the temporary render-texture pool,
/// then renders every live camera in depth order into the current device, then the overlay canvases over the screen.
/// </summary>
internal static class RenderStage
{
    private static readonly DrawBatcher SharedBatcher = new();
    private static readonly List<Camera> Ordered = [];

    /// <summary>Render steps run since the world started.</summary>
    public static int Frame { get; private set; }

    /// <summary>The batcher of the last camera drawn (for counts in tests and benchmarks).</summary>
    public static DrawBatcher Batcher => SharedBatcher;

    public static void Run()
    {
        Frame++;
        var started = Stopwatch.GetTimestamp();
        var device = Graphics.device;
        device.Stats.Reset();
        RenderTexturePool.Shared.AdvanceFrame();
        RenderRegistry.CamerasInDepthOrder(Ordered);
        foreach (var camera in Ordered)
        {
            if (!camera.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                RenderCamera(camera);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
        try
        {
            device.SetRenderTarget(null);
            CanvasRenderer.RenderOverlays(device);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
        device.Stats.RenderSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    public static void RenderCamera(Camera camera) => camera.RenderWith(Graphics.device, SharedBatcher, Math.Max(Frame, 1));

    /// <summary>Forgets cameras, renderers, pooled textures and buffers when the world ends.</summary>
    public static void Reset()
    {
        SharedBatcher.Release();
        CameraDepthPass.Reset();
        RenderRegistry.Clear();
        RenderTexturePool.Shared.Clear();
        Frame = 0;
    }
}
