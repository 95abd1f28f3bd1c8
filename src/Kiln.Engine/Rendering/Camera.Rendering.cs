/*
 * Runs one camera's render from start to end: script hooks, optional depth texture, clear,
 * renderers, canvases, image effects. Render hands the camera to the current RenderStage, while
 * RenderWith does the work on a given device and batcher. The script list is collected once at the
 * start and shared by the hooks and the effect search, each of which checks again that a script is
 * still live. The static current camera and the depth texture are put back in a finally block, so
 * they hold only during the render.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Engine.Rendering;

public sealed partial class Camera
{
    private readonly List<ScriptBehaviour> scripts = [];
    private readonly List<ScriptBehaviour> effectScripts = [];

    /// <summary>Renders this camera now, whether or not it is enabled, with its image effects.</summary>
    public void Render()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Failed to render camera '{name}': it is destroyed.");
        }
        RenderStage.Current.RenderCamera(this);
    }

    internal void RenderWith(IRenderDevice device, DrawBatcher batcher, int frame)
    {
        // Kept so that a render started inside another one, such as from a script hook, hands
        // current back to the outer camera.
        var previous = current;
        current = this;
        try
        {
            CollectScripts();
            // Runs before the viewport and matrices are read, so changes a script makes here, such
            // as CameraPerspective's projection, count in this render.
            RunHook(HookMask.PreRender);
            var viewport = DeviceViewport();
            if ((depthTextureMode & DepthTextureMode.Depth) != 0)
            {
                // Leaves the device on the depth target, so the real target has to be set after
                // this.
                depthTexture = CameraDepthPass.Render(this, device, viewport.Width, viewport.Height, frame);
                Shader.SetGlobalTexture(CameraDepthPass.TextureName, depthTexture);
            }
            var effects = ImageEffects();
            RenderTexture? image = null;
            if (effects.Count > 0)
            {
                // Sized to the viewport rather than the whole target, so the scene fills it and no
                // offset viewport is set; the chain gets the viewport along with the image.
                image = RenderTexture.GetTemporary(viewport.Width, viewport.Height, 24);
                device.SetRenderTarget(image);
            }
            else
            {
                device.SetRenderTarget(targetTexture is { IsDestroyed: false } ? targetTexture : null);
                device.SetViewport(viewport);
            }
            Clear(device, image is not null);
            var view = worldToCameraMatrix;
            var projection = projectionMatrix;
            device.SetViewProjection(view, projection);
            batcher.Draw(this, device, view, projection, frame);
            CanvasRenderer.RenderCameraCanvases(device, this);
            if (image is not null)
            {
                ImageEffectChain.Run(this, effects, image, viewport, device);
            }
            RunHook(HookMask.PostRender);
        }
        finally
        {
            ReleaseDepthTexture();
            scripts.Clear();
            current = previous;
        }
    }

    /// <summary>The linear depth drawn for this render's image effects while <see cref="depthTextureMode"/> asks for depth; none outside a render.</summary>
    public RenderTexture? depthTexture { get; private set; }

    private void ReleaseDepthTexture()
    {
        if (depthTexture is null)
            return;
        // The global is cleared before the texture goes back to the temporaries, so shaders do not
        // keep reading one that may be handed out again.
        Shader.SetGlobalTexture(CameraDepthPass.TextureName, null);
        RenderTexture.ReleaseTemporary(depthTexture);
        depthTexture = null;
    }

    /// <summary>
    /// Depth clears only depth on the real target, but everything in an effect image. Nothing
    /// without an effect image matches no case, so the earlier picture and depth stay.
    /// </summary>
    private void Clear(IRenderDevice device, bool intoImage)
    {
        switch (clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                device.Clear(ClearFlags.All, backgroundColor);
                break;
            case CameraClearFlags.Depth:
            case CameraClearFlags.Nothing when intoImage:
                // An effect's image starts empty: there is no earlier picture under it to keep.
                device.Clear(intoImage ? ClearFlags.All : ClearFlags.Depth, default);
                break;
        }
    }

    /// <summary>The live scripts on the camera's object, in component order.</summary>
    private void CollectScripts()
    {
        scripts.Clear();
        foreach (var component in gameObject.components)
        {
            // Scripts without one of these three hooks are left out, so the later loops skip them
            // entirely.
            if (component is ScriptBehaviour { IsLive: true } script && (script.Hooks & (HookMask.PreRender | HookMask.RenderImage | HookMask.PostRender)) != 0)
            {
                scripts.Add(script);
            }
        }
    }

    // Refilled per render, so that a camera with image effects allocates no list each frame.
    private List<ScriptBehaviour> ImageEffects()
    {
        effectScripts.Clear();
        foreach (var script in scripts)
        {
            // Liveness is checked again because a pre-render hook may have disabled or destroyed
            // the script since it was collected.
            if ((script.Hooks & HookMask.RenderImage) != 0 && script.IsLive)
                effectScripts.Add(script);
        }
        return effectScripts;
    }

    /// <summary>
    /// Expects PreRender or PostRender: any value other than PreRender invokes the post-render
    /// method.
    /// </summary>
    private void RunHook(HookMask hook)
    {
        foreach (var script in scripts)
        {
            if ((script.Hooks & hook) == 0 || !script.IsLive)
            {
                continue;
            }
            try
            {
                if (hook == HookMask.PreRender)
                {
                    script.InvokePreRender();
                }
                else
                {
                    script.InvokePostRender();
                }
            }
            catch (Exception exception)
            {
                // Logged rather than rethrown, so one failing script stops neither the remaining
                // hooks nor the camera's render.
                Log.Exception(exception);
            }
        }
    }
}
