/*
 * Turns the bytes of a bundle archive into a PreparedBundle that AssetBundle.Create can take. Read
 * parses the table of contents first and then follows its order: ReadEntry unpacks each entry
 * within a size bound, and Prepare decodes it by type. A prepared asset is either ready, with the
 * finished object as payload, or pending, with data that AssetBundle.Make turns into an asset
 * later. CheckSprites runs once all entries are prepared, since it compares sprites with their
 * textures. The class keeps no state between calls.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Kiln.Engine.Assets.Audio;
using Kiln.Engine.Assets.Documents;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// Reads a bundle archive and decodes its assets: images, audio, fonts, text, curves, clips and the manifest are decoded
/// here; documents and materials are read and checked. Runs on any thread; a bundle with any fault is an
/// <see cref="InvalidDataException"/> naming it, never a partial bundle.
/// </summary>
internal static class BundleReader
{
    public static PreparedBundle Read(byte[] data, Action<float>? progress = null)
    {
        try
        {
            using var archive = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            var toc = BundleToc.Parse(ReadEntry(archive, BundleFormat.TableOfContents));
            var assets = new List<PreparedAsset>(toc.Assets.Count);
            for (var i = 0; i < toc.Assets.Count; i++)
            {
                var entry = toc.Assets[i];
                assets.Add(Prepare(entry, ReadEntry(archive, entry.Entry)));
                // Reported on the calling thread after each asset: four assets give 0.25, 0.5,
                // 0.75 and 1, and an empty table gives no report.
                progress?.Invoke((i + 1f) / toc.Assets.Count);
            }
            // This has to follow the loop, because a sprite may be listed before the texture it
            // cuts.
            CheckSprites(assets);
            return new PreparedBundle(toc, assets);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or ArgumentException or NotSupportedException or IOException
            or InvalidOperationException or FormatException)
        {
            // Gives callers a single exception type for a bad bundle. The message is kept, as
            // AssetBundleCreateRequest.Reason prints that of an InvalidDataException without the
            // type name.
            throw new InvalidDataException(e.Message, e);
        }
    }

    // Deflate cannot expand one byte into more than 1032.
    private const long MaxDeflateRatio = 1032;

    private static byte[] ReadEntry(ZipArchive archive, string name)
    {
        var entry = archive.GetEntry(name) ?? throw new InvalidDataException($"the archive has no entry '{name}'");
        var declared = entry.Length;
        // The declared size comes from the archive's own records, so it is tested before an array
        // of that size is allocated. The 16 extra bytes leave room for very small entries: 10
        // stored bytes may declare up to 26 * 1032 = 26832 bytes.
        if (declared > Array.MaxLength || declared > (entry.CompressedLength + 16) * MaxDeflateRatio)
        {
            throw new InvalidDataException($"entry '{name}' declares {declared} bytes, more than its {entry.CompressedLength} stored bytes can hold");
        }
        using var stream = entry.Open();
        // The size the archive gives is read and no more; an entry that holds more or less is broken.
        var bytes = new byte[declared];
        // An entry that ends early throws EndOfStreamException, an IOException, which Read turns
        // into InvalidDataException.
        stream.ReadExactly(bytes);
        // ReadByte gives -1 at the end of the stream, so any other result means the entry runs
        // past its declared size.
        if (stream.ReadByte() >= 0)
        {
            throw new InvalidDataException($"entry '{name}' holds more than its {declared} bytes");
        }
        return bytes;
    }

    /// <summary>
    /// Decodes one entry by its type. What needs nothing else comes back ready; textures, sprites,
    /// materials and documents come back pending, so this method makes no Texture2D, Sprite,
    /// Material or GameObject and can run on a worker.
    /// </summary>
    private static PreparedAsset Prepare(BundleTocEntry entry, byte[] bytes)
    {
        var settings = entry.Settings;
        switch (entry.Type)
        {
            case BundleFormat.Texture2DType:
                if (!ImageCodec.TryDecode(bytes, out var w, out var h, out var pixels))
                {
                    throw new InvalidDataException($"texture '{entry.Name}' is not a PNG or JPEG image");
                }
                return Pending(entry, new DecodedImage(w, h, pixels,
                    Setting(settings, "filterMode", FilterMode.Bilinear), Setting(settings, "wrapMode", TextureWrapMode.Clamp)));
            case BundleFormat.SpriteType:
                return Pending(entry, ReadSprite(entry));
            case BundleFormat.FontType:
                return Ready(entry, new Font(entry.Name, bytes));
            case BundleFormat.TextType:
                return Ready(entry, new TextAsset(entry.Name, bytes));
            case BundleFormat.AudioClipType:
                return Ready(entry, AudioClipDecoder.Decode(entry.Name, bytes));
            case BundleFormat.AnimationCurveType:
                return Ready(entry, ReadCurve(entry.Name, bytes));
            case BundleFormat.AnimationClipType:
                return Ready(entry, AnimationClipJson.Read(entry.Name, bytes));
            case BundleFormat.ShaderVariantCollectionType:
                return Ready(entry, ReadVariants(entry.Name, bytes));
            case BundleFormat.MaterialType:
                return Pending(entry, MaterialSource.Parse(bytes, entry.Name));
            case BundleFormat.TemplateType:
            case BundleFormat.SceneType:
                var document = SceneDocument.Parse(entry.Name, bytes);
                // Scenes and templates are parsed alike, so the document's own kind is compared
                // with the listed type. A mismatch would otherwise let a template be opened as a
                // scene, or the reverse.
                var expected = entry.Type == BundleFormat.SceneType ? DocumentKind.Scene : DocumentKind.Template;
                if (document.Kind != expected)
                {
                    throw new InvalidDataException($"asset '{entry.Name}' of type {entry.Type} holds a {document.Kind} document");
                }
                return Pending(entry, document);
            case BundleFormat.ManifestType:
                return Ready(entry, AssetBundleManifest.Parse(bytes));
            default:
                throw new InvalidDataException($"asset '{entry.Name}' has the unknown type '{entry.Type}'");
        }
    }

    /// <summary>
    /// The last argument decides what AssetBundle.Make does: true returns the payload as the asset,
    /// false has it converted by the payload's type.
    /// </summary>
    private static PreparedAsset Ready(BundleTocEntry entry, object asset) => new(entry, asset, true);

    private static PreparedAsset Pending(BundleTocEntry entry, object payload) => new(entry, payload, false);

    private static SpriteSettings ReadSprite(BundleTocEntry entry)
    {
        var s = entry.Settings;
        if (s.ValueKind != JsonValueKind.Object || !s.TryGetProperty("texture", out var texture) || texture.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException($"sprite '{entry.Name}' names no texture");
        }
        // A rectangle of -1 in all four parts marks one that was not given; CheckSprites replaces
        // it with the whole texture, whose size is not known here.
        var rect = s.TryGetProperty("rect", out var r) ? Vector(r, 4, entry.Name) : new Vector4(-1);
        // The pivot defaults to the middle. Vector fills the two unused parts with 0, and only X
        // and Y are passed on.
        var pivot = s.TryGetProperty("pivot", out var p) ? Vector(p, 2, entry.Name) : new Vector4(0.5f, 0.5f, 0, 0);
        var border = s.TryGetProperty("border", out var b) ? Vector(b, 4, entry.Name) : Vector4.Zero;
        var ppu = s.TryGetProperty("pixelsPerUnit", out var u) && u.ValueKind == JsonValueKind.Number ? u.GetSingle() : 100f;
        return new SpriteSettings(texture.GetString()!, rect, new Vector2(pivot.X, pivot.Y), border, ppu);
    }

    // A sprite cuts a texture of its own bundle; its rectangle (the whole texture when not given) must lie inside.
    private static void CheckSprites(List<PreparedAsset> assets)
    {
        for (var i = 0; i < assets.Count; i++)
        {
            if (assets[i].Payload is not SpriteSettings sprite)
            {
                continue;
            }
            // The type is compared as well as the name, because a sprite and its texture may share
            // one. A texture that is not found gives null and so the exception.
            var image = assets.FirstOrDefault(a => a.Entry.Type == BundleFormat.Texture2DType && a.Entry.Name == sprite.Texture)?.Payload as DecodedImage
                ?? throw new InvalidDataException($"sprite '{assets[i].Entry.Name}' cuts texture '{sprite.Texture}', which the bundle lacks");
            var rect = sprite.Rect.X < 0 ? new Vector4(0, 0, image.Width, image.Height) : sprite.Rect;
            // X and Y are the corner, Z and W the size. On a texture 64 wide, X 48 with width 16
            // just fits, while width 20 reaches 68 and is refused.
            if (rect.Z <= 0 || rect.W <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Z > image.Width || rect.Y + rect.W > image.Height)
            {
                throw new InvalidDataException($"sprite '{assets[i].Entry.Name}' has rectangle {rect} outside its {image.Width} x {image.Height} texture");
            }
            var b = sprite.Border;
            // X and Z of the border share the rectangle's width, Y and W its height. For a width
            // of 20, borders of 12 and 8 fit, but 12 and 9 make 21 and are refused.
            if (!(sprite.PixelsPerUnit > 0) || b.X < 0 || b.Y < 0 || b.Z < 0 || b.W < 0 || b.X + b.Z > rect.Z || b.Y + b.W > rect.W)
            {
                throw new InvalidDataException($"sprite '{assets[i].Entry.Name}' has a border or pixels per unit that do not fit");
            }
            // Stores the resolved rectangle, so AssetBundle.MakeSprite never meets the -1 marker.
            // Replacing by index is fine here, where a foreach over the list would throw.
            assets[i] = assets[i] with { Payload = sprite with { Rect = rect } };
        }
    }

    private static Vector4 Vector(JsonElement value, int count, string where)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw new InvalidDataException($"a setting of '{where}' is not an array of {count} numbers");
        }
        // The array has four places whatever the count, so two numbers such as [0.5, 1] become
        // (0.5, 1, 0, 0).
        var n = new float[4];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            n[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw new InvalidDataException($"a setting of '{where}' is not numeric");
        }
        return new Vector4(n[0], n[1], n[2], n[3]);
    }

    private static T Setting<T>(JsonElement settings, string key, T fallback)
        where T : struct, Enum
    {
        // An entry may have no settings object, and TryGetProperty throws on anything but an
        // object, so the kind is tested first. Only a missing key gives the fallback; a value that
        // does not parse is an error.
        if (settings.ValueKind != JsonValueKind.Object || !settings.TryGetProperty(key, out var value))
        {
            return fallback;
        }
        return value.ValueKind == JsonValueKind.String && Enum.TryParse<T>(value.GetString(), out var parsed)
            ? parsed
            : throw new InvalidDataException($"setting '{key}' is not a {typeof(T).Name}");
    }

    /// <summary>{"keys": [[time, value, inTangent, outTangent], ...]}; the tangents may be left out.</summary>
    private static AnimationCurve ReadCurve(string name, byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        // Without "keys" the default element, whose kind is Undefined, is passed on, and
        // CurveJson.Read decides what that means.
        var keys = document.RootElement.TryGetProperty("keys", out var k) ? k : default;
        var curve = CurveJson.Read(keys, $"curve '{name}'");
        curve.name = name;
        return curve;
    }

    /// <summary>{"shaders": [shader names]}.</summary>
    private static ShaderVariantCollection ReadVariants(string name, byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("shaders", out var shaders) || shaders.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"shader variant collection '{name}' has no \"shaders\" array");
        }
        // Select is lazy and reads from the document, which is disposed on return, so the
        // collection has to enumerate the names in its constructor. A null name becomes the empty
        // string.
        return new ShaderVariantCollection(name, shaders.EnumerateArray().Select(s => s.GetString() ?? ""));
    }
}
