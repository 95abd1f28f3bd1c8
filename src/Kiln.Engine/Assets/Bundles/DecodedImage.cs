namespace Kiln.Engine.Assets.Bundles;

/// <summary>The pixels of a texture entry, decoded off the main thread, with its sampling settings.</summary>
internal sealed record DecodedImage(int Width, int Height, byte[] Pixels, FilterMode FilterMode, TextureWrapMode WrapMode);
