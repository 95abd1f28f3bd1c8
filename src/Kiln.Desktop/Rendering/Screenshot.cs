using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Desktop.Rendering;

/// <summary>Reads the back buffer (or a render texture) back and writes it as PNG.</summary>
public static class Screenshot
{
    /// <summary>The pixels of <paramref name="source"/> (none: the back buffer) as a texture.</summary>
    public static Texture2D Capture(IRenderDevice device, RenderTexture? source = null)
    {
        var previous = device.RenderTarget;
        device.SetRenderTarget(source);
        var width = source?.width ?? device.BackBufferWidth;
        var height = source?.height ?? device.BackBufferHeight;
        var pixels = device.ReadPixels(new DeviceRect(0, 0, width, height));
        device.SetRenderTarget(previous);
        var texture = new Texture2D(width, height, "Screenshot");
        texture.LoadRawTextureData(pixels);
        return texture;
    }

    /// <summary>Writes the back buffer to a PNG file, creating its folder.</summary>
    public static void Write(IRenderDevice device, string path)
    {
        var texture = Capture(device);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllBytes(path, texture.EncodeToPNG());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Failed to write screenshot '{path}': {ex.Message}", ex);
        }
        finally
        {
            EngineObject.DestroyImmediate(texture);
        }
    }
}
