/*
 * Feeds thousands of damaged script bundles to ScriptBundle.Decode and requires each to decode or
 * to throw InvalidDataException. One real bundle is encoded from three small scripts, and its
 * inner zip archive is unpacked as a second seed. Mutate damages a copy of either seed, and Wrap
 * puts a damaged archive back into the outer layers so that the damage reaches the zip reader.
 */
using Kiln.Tests.Support;
using Kiln.Util;

namespace Kiln.Tests.Core.Util;

/// <summary>Seeded mutations of a real "data.uc": each one decodes or fails as invalid data, never otherwise.</summary>
[Collection(UtilLogCollection.Name)]
public sealed class ScriptBundleFuzzTests : IDisposable
{
    private const int Mutations = 3000;

    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void MutatedScriptBundlesDecodeOrFailAsInvalidData()
    {
        temp.Write("src/Main.lua", "function main() print('hello') end");
        temp.Write("src/ui/Login.lua", string.Concat(Enumerable.Repeat("local x = 1\n", 50)));
        temp.Write("src/Empty.lua", "");
        var bundle = ScriptBundle.Encode(temp["src"]);
        // UnMask changes the array in place, so it gets a copy; the masked bundle is still needed
        // as a seed.
        var unmasked = (byte[])bundle.Clone();
        ZipUtil.UnMask(unmasked, ScriptBundle.MaskLength);
        var archive = ZipUtil.DecompressGZip(unmasked);

        // The fixed seed makes runs repeatable, so the #i in a failure message leads back to the
        // same mutant.
        var random = new Random(1225);
        var unexpected = new List<string>();
        var decoded = 0;
        using var log = new LogCapture();
        for (var i = 0; i < Mutations; i++)
        {
            // Even runs damage the file as stored, odd runs the zip archive inside a sound gzip layer.
            var mutant = i % 2 == 0 ? Mutate(bundle, random) : Wrap(Mutate(archive, random));
            try
            {
                ScriptBundle.Decode(mutant);
                decoded++;
            }
            catch (InvalidDataException)
            {
            }
            catch (Exception e)
            {
                unexpected.Add($"#{i}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.Empty(unexpected);
        // Both outcomes must occur; if all mutants decoded or all failed, the damage would be
        // testing just one path.
        Assert.InRange(decoded, 1, Mutations - 1);
    }

    private static byte[] Wrap(byte[] archive)
    {
        // Mirrors the unpacking above in reverse: compress first, then mask the compressed bytes.
        var bytes = ZipUtil.CompressGZip(archive);
        ZipUtil.Mask(bytes, ScriptBundle.MaskLength);
        return bytes;
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = (byte[])seed.Clone();
        switch (random.Next(4))
        {
            case 0:
                // Flips one to eight randomly picked bits.
                for (var f = random.Next(1, 9); f > 0; f--)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                return bytes;
            case 1:
                // The start stays below length - 4 so that four bytes fit; the seed must therefore
                // be longer than four bytes. The values written are extremes that would upset a
                // size or offset field.
                var at = random.Next(bytes.Length - 4);
                BitConverter.TryWriteBytes(bytes.AsSpan(at, 4), random.Next(3) switch { 0 => uint.MaxValue, 1 => 0x7FFFFFFFu, _ => 0u });
                return bytes;
            case 2:
                // Cuts off at least one byte and may leave an empty array.
                return bytes[..random.Next(bytes.Length)];
            default:
                var from = random.Next(bytes.Length);
                // Copies up to 127 bytes to another place, limited by what is left: with 100 bytes
                // and a start of 90, at most 10. The result grows by that amount.
                var span = Math.Min(random.Next(1, 128), bytes.Length - from);
                var into = random.Next(bytes.Length);
                return [.. bytes[..into], .. bytes.AsSpan(from, span), .. bytes[into..]];
        }
    }
}
