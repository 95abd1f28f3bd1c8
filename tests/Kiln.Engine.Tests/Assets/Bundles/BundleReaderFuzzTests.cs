/*
 * Feeds 3000 damaged bundles to BundleReader and AssetBundle.Create and accepts only two outcomes:
 * a usable bundle or an InvalidDataException. Bundle packs one entry for each kind of asset and
 * can damage one of them on the way in, while Mutate applies one of five kinds of damage and
 * describes it. One seeded random generator drives every choice, so a run can be repeated and a
 * reported index found again.
 */
using System.Text;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Tests.Assets.Audio;

namespace Kiln.Engine.Tests.Assets.Bundles;

/// <summary>Seeded mutations of real bundles: each one reads as a bundle or fails as invalid data, never otherwise.</summary>
[Collection("Bundles")]
public sealed class BundleReaderFuzzTests : EngineTest
{
    private const int Mutations = 3000;

    /// <summary>
    /// These must match the names that Bundle writes; a name it does not write would leave the
    /// archive undamaged.
    /// </summary>
    private static readonly string[] Entries = ["Icon.png", "Note.txt", "Ramp.json", "Skin.json", "Hero.json", "Beep.wav", "Tones.ogg", "Warm.json", "Manifest.json"];

    [Fact]
    public void MutatedBundlesReadOrFailAsInvalidData()
    {
        var whole = Bundle(null, null);
        // The fixed seed gives the same sequence on each run. Adding or removing a call on this
        // generator changes all the mutations after it.
        var random = new Random(20261225);
        var unexpected = new List<string>();
        var read = 0;
        for (var i = 0; i < Mutations; i++)
        {
            // Even runs damage the archive, odd runs one asset's file inside a sound archive, to reach the decoders.
            string how;
            byte[] mutant;
            if (i % 2 == 0)
            {
                mutant = Mutate(whole, random, out how);
            }
            else
            {
                var entry = Entries[random.Next(Entries.Length)];
                var mutation = "";
                // The callback sets the description while Bundle runs, so the text can be put
                // together only afterwards.
                mutant = Bundle(entry, bytes => Mutate(bytes, random, out mutation));
                how = entry + ": " + mutation;
            }
            try
            {
                var prepared = BundleReader.Read(mutant);
                // Creating the assets is part of the test, since faults may appear only there.
                // Unloading at once keeps surviving bundles from piling up in the static list.
                AssetBundle.Create(prepared).Unload(true);
                read++;
            }
            catch (InvalidDataException)
            {
            }
            catch (Exception e)
            {
                // Failures are gathered rather than thrown, so one run shows all of them with the
                // index and the damage.
                unexpected.Add($"#{i} ({how}): {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.Empty(unexpected);
        // The mutations reach past the archive layer: some leave a readable bundle.
        Assert.InRange(read, 1, Mutations - 1);
    }

    /// <summary>
    /// Builds the bundle anew, passing the content of the damaged entry through the callback before
    /// it is packed. With null for both, no name matches and the callback is not called.
    /// </summary>
    private static byte[] Bundle(string? damaged, Func<byte[], byte[]>? damage)
    {
        byte[] File(string entry, byte[] bytes) => entry == damaged ? damage!(bytes) : bytes;
        var writer = new BundleWriter("fuzz.ubos");
        // The template names TestMarker, which must be registered before the document is read.
        Marker.EnsureRegistered();
        writer.AddFile("Icon.png", File("Icon.png", TestBundle.Png(4, 2)));
        writer.AddAsset("Icon", BundleFormat.Texture2DType, "Icon.png", new { filterMode = "Point" });
        writer.AddAsset("Icon", BundleFormat.SpriteType, "Icon.png", new { texture = "Icon", rect = new[] { 0, 0, 2, 2 }, pivot = new[] { 0.5, 0 } });
        writer.AddFile("Note.txt", File("Note.txt", Encoding.UTF8.GetBytes("\uFEFFhello")));
        writer.AddAsset("Note", BundleFormat.TextType, "Note.txt");
        writer.AddFile("Ramp.json", File("Ramp.json", Encoding.UTF8.GetBytes("""{"keys": [[0, 0], [1, 2, 0.5, 0.5]]}""")));
        writer.AddAsset("Ramp", BundleFormat.AnimationCurveType, "Ramp.json");
        writer.AddFile("Skin.json", File("Skin.json", Encoding.UTF8.GetBytes("""{"shader": "Unlit/Texture", "textures": {"_MainTex": "Icon"}, "colors": {"_Color": [1, 0, 0, 1]}}""")));
        writer.AddAsset("Skin", BundleFormat.MaterialType, "Skin.json");
        writer.AddFile("Hero.json", File("Hero.json", Encoding.UTF8.GetBytes(TestBundle.Template)));
        writer.AddAsset("Hero", BundleFormat.TemplateType, "Hero.json");
        writer.AddFile("Beep.wav", File("Beep.wav", WavFile.Build(1, 1, 8000, 16, WavFile.Pcm16(0, 1000, -1000, 32767, -32768, 0))));
        writer.AddAsset("Beep", BundleFormat.AudioClipType, "Beep.wav");
        writer.AddFile("Tones.ogg", File("Tones.ogg", Tones));
        writer.AddAsset("Tones", BundleFormat.AudioClipType, "Tones.ogg");
        writer.AddFile("Warm.json", File("Warm.json", Encoding.UTF8.GetBytes("""{"shaders": ["Unlit/Texture"]}""")));
        writer.AddAsset("Warm", BundleFormat.ShaderVariantCollectionType, "Warm.json");
        writer.AddFile("Manifest.json", File("Manifest.json", Encoding.UTF8.GetBytes("""{"bundles": [{"name": "a.ubos", "dependencies": ["b.ubos"]}, {"name": "b.ubos"}]}""")));
        writer.AddAsset("Manifest", BundleFormat.ManifestType, "Manifest.json");
        return writer.ToArray();
    }

    private static readonly byte[] Tones = System.IO.File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Audio", "Fixtures", "tones.ogg"));

    /// <summary>
    /// Works on a copy, so the shared intact bundle stays as it is for the next run.
    /// </summary>
    private static byte[] Mutate(byte[] seed, Random random, out string how)
    {
        var bytes = (byte[])seed.Clone();
        switch (random.Next(5))
        {
            case 0:
                // One to eight flips; the same bit may be hit twice and so return to its old
                // value.
                var flips = random.Next(1, 9);
                for (var f = 0; f < flips; f++)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                how = $"{flips} bit flips";
                return bytes;
            case 1:
                var at = random.Next(bytes.Length);
                // Shortens the range where it would run past the end.
                var length = Math.Min(random.Next(1, 64), bytes.Length - at);
                random.NextBytes(bytes.AsSpan(at, length));
                how = $"{length} random bytes at {at}";
                return bytes;
            case 2:
                // The cut can be 0, which gives an empty input, but it always removes at least one
                // byte.
                var cut = random.Next(bytes.Length);
                how = $"cut at {cut}";
                return bytes[..cut];
            case 3:
                // A number somewhere becomes an extreme one (sizes, offsets, counts, JSON digits).
                var where = random.Next(bytes.Length - 4);
                var value = random.Next(3) switch { 0 => uint.MaxValue, 1 => 0x7FFFFFFFu, _ => 0u };
                // Read as signed 32-bit numbers the values are -1, the largest int and 0. The
                // position leaves room for four bytes, so the seed must be longer than that.
                BitConverter.TryWriteBytes(bytes.AsSpan(where, 4), value);
                how = $"0x{value:X} at {where}";
                return bytes;
            default:
                var from = random.Next(bytes.Length);
                var span = Math.Min(random.Next(1, 256), bytes.Length - from);
                var into = random.Next(bytes.Length);
                how = $"{span} bytes from {from} inserted at {into}";
                // Everything after the insertion point moves back by up to 255 bytes, so stored
                // offsets no longer fit.
                return [.. bytes[..into], .. bytes.AsSpan(from, span), .. bytes[into..]];
        }
    }
}
