/*
 * Covers the pixel side of Texture2D: decoding and encoding images, block writes, and the upload
 * to a graphics device. The image tests build their input in memory, load it and compare size and
 * pixels, with row 0 of the raw data being the bottom row. The upload test counts calls on a fake
 * device to show that SetPixel changes stay on the CPU until Apply, and that the upload itself
 * waits for the next GetDeviceTexture.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Assets;

public class Texture2DTests
{
    /// <summary>
    /// Gives neighbouring pixels different colours by column and by row, so a flipped or shifted
    /// image fails. Alpha varies too, from 255 down. The factor 80 keeps coordinates up to 3 within
    /// a byte.
    /// </summary>
    private static (byte, byte, byte, byte) Fixture(int x, int rowFromTop) => ((byte)(x * 80), (byte)(rowFromTop * 80), 7, (byte)(255 - x));

    [Fact]
    public void LoadImagePutsTheFirstPngRowAtTheTopAndTakesTheSize()
    {
        var png = PngFixture.Write(3, 2, Fixture);
        var texture = new Texture2D(2, 2);

        Assert.True(texture.LoadImage(png));

        Assert.Equal((3, 2), (texture.width, texture.height));
        var raw = texture.GetRawTextureData();
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                // Raw row 0 is the bottom of the picture, which is row 1 from the top in this
                // two-row PNG, hence 1 - y.
                var (r, g, b, a) = Fixture(x, 1 - y);
                var i = (y * 3 + x) * 4;
                Assert.Equal([r, g, b, a], raw[i..(i + 4)]);
            }
        }
    }

    // Odd and even row counts, and rows wider than the decoder's row buffer.
    [Theory]
    [InlineData(4, 3)]
    [InlineData(1100, 2)]
    [InlineData(1500, 5)]
    public void EncodeToPNGRoundTripsThroughLoadImage(int width, int height)
    {
        var source = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Red has 7 levels and alpha 5, so the pattern does not line up with the row
                // width. Alpha reaches 0, which means the colour of fully transparent pixels must
                // survive as well. The division by height - 1 needs at least two rows.
                source.SetPixel(x, y, new Vector4(x % 7 / 6f, y / (height - 1f), 1, (x + y) % 5 / 4f));
            }
        }

        var copy = new Texture2D(1, 1);
        Assert.True(copy.LoadImage(source.EncodeToPNG()));

        Assert.Equal(source.GetRawTextureData(), copy.GetRawTextureData());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0 })]
    public void LoadImageOfBytesThatAreNoImageFailsAndKeepsTheTexture(byte[] data)
    {
        var texture = new Texture2D(2, 2);
        // A marked pixel shows whether a failed load cleared or replaced the old content.
        texture.SetPixel(1, 1, Color.white);

        Assert.False(texture.LoadImage(data));

        Assert.Equal((2, 2), (texture.width, texture.height));
        Assert.Equal(Color.white, texture.GetPixel(1, 1));
    }

    [Fact]
    public void LoadImageDecodesJpeg()
    {
        var rgb = new byte[16 * 16 * 4];
        for (var i = 0; i < rgb.Length; i += 4)
        {
            (rgb[i], rgb[i + 1], rgb[i + 2], rgb[i + 3]) = ((byte)200, (byte)40, (byte)90, (byte)255);
        }
        var jpeg = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, 16, 16, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, jpeg, 95);
        var texture = new Texture2D(1, 1);

        Assert.True(texture.LoadImage(jpeg.ToArray()));

        // JPEG is lossy, so the pixel is scaled to 0-255 and each colour channel may differ by 10
        // from the source values 200, 40 and 90.
        var pixel = texture.GetPixel(8, 8) * 255;
        Assert.Equal((16, 16), (texture.width, texture.height));
        Assert.InRange(pixel.r, 190, 210);
        Assert.InRange(pixel.g, 30, 50);
        Assert.InRange(pixel.b, 80, 100);
    }

    [Fact]
    public void PixelsReachTheDeviceAfterApplyAndOnlyTheDirtyOnesAgain()
    {
        var device = new CountingDevice();
        var texture = new Texture2D(8, 4);

        var handle = texture.GetDeviceTexture(device);
        // Asking again with nothing changed must not upload, so the count stays at 1.
        texture.GetDeviceTexture(device);
        Assert.Equal(1, device.TextureUploads);
        Assert.Equal(new DeviceRect(0, 0, 8, 4), device.LastUpload);

        texture.SetPixel(2, 1, Color.white);
        texture.GetDeviceTexture(device);
        Assert.Equal(1, device.TextureUploads);

        // Apply marks the texture dirty but does not upload; the next GetDeviceTexture does so,
        // into the same handle, and clears the flag.
        texture.Apply();
        Assert.True(texture.isDirty);
        Assert.Equal(handle, texture.GetDeviceTexture(device));
        Assert.Equal(2, device.TextureUploads);
        Assert.False(texture.isDirty);

        // A new size cannot reuse the old device texture, so a different handle and a full 16 x 16
        // upload are expected, without a call to Apply.
        texture.Reinitialize(16, 16);
        Assert.NotEqual(handle, texture.GetDeviceTexture(device));
        Assert.Equal(new DeviceRect(0, 0, 16, 16), device.LastUpload);
    }

    [Fact]
    public void SetPixelsRejectsABlockOutsideTheTextureOrOfTheWrongLength()
    {
        var texture = new Texture2D(4, 4);

        // Columns and rows 3 to 4 reach past the last index, 3. The next call fits the texture but
        // brings 3 colours for 4 pixels.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixels(3, 3, 2, 2, new Color[4]));
        Assert.Throws<ArgumentException>(() => texture.SetPixels(0, 0, 2, 2, new Color[3]));
        // This block ends exactly at the texture's edge. Its last colour lands on the far corner
        // (3, 3), while (1, 1), just outside it, stays clear.
        texture.SetPixels(2, 2, 2, 2, [Color.white, Color.white, Color.white, Color.black]);
        Assert.Equal(new Color(0, 0, 0, 1), texture.GetPixel(3, 3));
        Assert.Equal(Color.clear, texture.GetPixel(1, 1));
    }
}
