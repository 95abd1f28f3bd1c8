using System.Diagnostics;
using Kiln.Engine.Loop;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Engine.Rendering;

/// <summary>
/// The render step of one engine world's frame (on the frame loop's render hook): advances the temporary render-texture pool,
/// then renders every live camera in depth order into the current device, then the overlay canvases over the screen.
/// </summary>
internal sealed class RenderStage
{
    private readonly DrawBatcher batcher = new();
    private readonly List<Camera> ordered = [];

    /// <summary>The stage of the running world.</summary>
    public static RenderStage Current => EngineServices.Current.Render;

    /// <summary>Render steps run since the world started.</summary>
    public int Frame { get; private set; }

    /// <summary>The batcher of the last camera drawn (for counts in tests and benchmarks).</summary>
    public DrawBatcher Batcher => batcher;

    public void Run()
    {
        Frame++;
        var started = Stopwatch.GetTimestamp();
        var device = Graphics.device;
        device.Stats.Reset();
        RenderTexturePool.Shared.AdvanceFrame();
        RenderRegistry.CamerasInDepthOrder(ordered);
        foreach (var camera in ordered)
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

    public void RenderCamera(Camera camera) => camera.RenderWith(Graphics.device, batcher, Math.Max(Frame, 1));

    /// <summary>Frees the batcher's buffers and forgets cameras, renderers and pooled textures when the world ends.</summary>
    public void Release()
    {
        batcher.Release();
        CameraDepthPass.Reset();
        RenderRegistry.Clear();
        RenderTexturePool.Shared.Clear();
    }
}
