using System.Diagnostics.CodeAnalysis;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>Drawing through the current device: the one the host installed, else a null device.</summary>
public static class Graphics
{
    private static IRenderDevice? currentDevice;
    private static Material? blitMaterial;

    /// <summary>The device draws go to; setting none falls back to a null device at the next use.</summary>
    [AllowNull]
    public static IRenderDevice device
    {
        get => currentDevice ??= new NullRenderDevice();
        set => currentDevice = value;
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="target"/> (none: the back buffer).</summary>
    public static void Blit(Texture source, RenderTexture? target) => Blit(source, target, BlitMaterial(), -1);

    /// <summary>Draws <paramref name="source"/> into <paramref name="target"/> through a material pass (-1: every pass in order).</summary>
    public static void Blit(Texture source, RenderTexture? target, Material material, int pass = -1) =>
        device.Blit(source, target, material, pass);

    private static Material BlitMaterial() =>
        blitMaterial ??= new Material(Shader.Find(BuiltinShaders.BlitCopy)!) { name = BuiltinShaders.BlitCopy };
}
