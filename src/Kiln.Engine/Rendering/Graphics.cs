using System.Diagnostics.CodeAnalysis;
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;

namespace Kiln.Engine.Rendering;

/// <summary>Drawing through the current device: the one the host installed, else a null device. A view of the running world's <see cref="GraphicsService"/>.</summary>
public static class Graphics
{
    /// <summary>The device draws go to; setting none falls back to a null device at the next use.</summary>
    [AllowNull]
    public static IRenderDevice device
    {
        get => S.Device ??= new NullRenderDevice();
        set => S.Device = value;
    }

    /// <summary>Draw calls of the frame being drawn, or during updates of the last frame drawn.</summary>
    public static int drawCalls => device.Stats.DrawCalls;

    /// <summary>Copies <paramref name="source"/> into <paramref name="target"/> (none: the back buffer).</summary>
    public static void Blit(Texture source, RenderTexture? target) => Blit(source, target, BlitMaterial(), -1);

    /// <summary>Draws <paramref name="source"/> into <paramref name="target"/> through a material pass (-1: every pass in order).</summary>
    public static void Blit(Texture source, RenderTexture? target, Material material, int pass = -1) =>
        device.Blit(source, target, material, pass);

    private static GraphicsService S => EngineServices.Current.Graphics;

    private static Material BlitMaterial() =>
        S.BlitMaterial ??= new Material(Shader.Find(BuiltinShaders.BlitCopy)!) { name = BuiltinShaders.BlitCopy };
}
