using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Runs a camera's image effects in component order: each reads the image so far and writes the next into a
/// temporary target; the last writes into the camera's target (or into one more temporary that is copied into
/// the camera's area when the camera covers only part of its target).
/// </summary>
internal static class ImageEffectChain
{
    private static Mesh? quad;
    private static Material? copy;

    public static void Run(Camera camera, List<ScriptBehaviour> effects, RenderTexture image, DeviceRect viewport, IRenderDevice device)
    {
        var target = camera.targetTexture is { IsDestroyed: false } t ? t : null;
        var (width, height) = camera.TargetSize();
        var coversTarget = viewport == new DeviceRect(0, 0, width, height);
        var source = image;
        for (var i = 0; i < effects.Count; i++)
        {
            var last = i == effects.Count - 1;
            var destination = last && coversTarget ? target : RenderTexture.GetTemporary(viewport.Width, viewport.Height);
            try
            {
                effects[i].InvokeRenderImage(source, destination);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
            RenderTexture.ReleaseTemporary(source);
            if (last && !coversTarget)
            {
                CopyInto(device, destination!, target, viewport);
                RenderTexture.ReleaseTemporary(destination!);
            }
            else if (!last)
            {
                source = destination!;
            }
        }
    }

    /// <summary>Draws <paramref name="source"/> over <paramref name="area"/> of <paramref name="target"/>.</summary>
    private static void CopyInto(IRenderDevice device, RenderTexture source, RenderTexture? target, DeviceRect area)
    {
        quad ??= new Mesh("Image effect quad")
        {
            vertices = [new(-1, 1, 0), new(1, 1, 0), new(-1, -1, 0), new(1, -1, 0)],
            uv = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)],
            triangles = [0, 1, 3, 3, 2, 0],
        };
        copy ??= new Material(Shader.Find(BuiltinShaders.BlitCopy)!) { name = BuiltinShaders.BlitCopy };
        copy.mainTexture = source;
        device.SetRenderTarget(target);
        device.SetViewport(area);
        device.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
        device.DrawMesh(quad, 0, copy, 0, Matrix4x4.Identity);
    }
}
