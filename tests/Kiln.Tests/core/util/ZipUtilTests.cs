/*
 * Tests the byte-level helpers of ZipUtil: masking, gzip with an output limit, and packing folders
 * to and unpacking from zip archives. Good input goes through a round trip; bad input is made by
 * changing single bytes, lengths or header fields of a valid archive, so that each test reaches
 * one particular check. ZipFixtures builds archives with the framework's own writer, which keeps
 * the UnPack tests independent of Pack. Failures must surface as InvalidDataException with a
 * message that names what was being read.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Kiln.Tests.Support;
using Kiln.Util;

namespace Kiln.Tests.Core.Util;

[Collection(UtilLogCollection.Name)]
public sealed class ZipUtilTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The cases are an array shorter than the mask (all 10 bytes inverted), a longer one (64 of
    /// 100 inverted) and a mask of zero, which changes nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 64)]
    [InlineData(100, 64)]
    [InlineData(100, 0)]
    public void MaskInvertsTheLeadingBytesAndIsItsOwnInverse(int length, int maskLength)
    {
        var original = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        var bytes = (byte[])original.Clone();

        ZipUtil.Mask(bytes, maskLength);
        var masked = Math.Min(length, maskLength);
        Assert.All(Enumerable.Range(0, length), i => Assert.Equal(i < masked ? (byte)~original[i] : original[i], bytes[i]));

        // Inverting twice restores a byte, so the same length must be given to both calls; another
        // length would leave part of the data inverted.
        ZipUtil.UnMask(bytes, maskLength);
        Assert.Equal(original, bytes);
    }

    [Fact]
    public void GZipRoundTrip()
    {
        var data = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("local x = 1\n", 2000)));
        var gzip = ZipUtil.CompressGZip(data);
        Assert.Equal([0x1F, 0x8B], gzip[..2]);
        Assert.Equal(data, ZipUtil.DecompressGZip(gzip));
        Assert.Empty(ZipUtil.DecompressGZip(ZipUtil.CompressGZip([])));
        // Reads the empty result with the framework's decoder as well, since a round trip through
        // ZipUtil alone would not show that others can read it. -1 means the end came before any
        // byte.
        using var empty = new System.IO.Compression.GZipStream(new MemoryStream(ZipUtil.CompressGZip([])), System.IO.Compression.CompressionMode.Decompress);
        Assert.Equal(-1, empty.ReadByte());
    }

    /// <summary>
    /// Ways to spoil a gzip stream, each turned into bytes by the switch in DamagedGZipIsAnError.
    /// </summary>
    public enum Damage
    {
        NoTrailer,
        HalfTrailer,
        TruncatedMiddle,
        FlippedCrc,
        FlippedLength,
        TrailingGarbage,
        NotGZip,
        TooShort,
    }

    [Theory]
    [InlineData(Damage.NoTrailer)]
    [InlineData(Damage.HalfTrailer)]
    [InlineData(Damage.TruncatedMiddle)]
    [InlineData(Damage.FlippedCrc)]
    [InlineData(Damage.FlippedLength)]
    [InlineData(Damage.TrailingGarbage)]
    [InlineData(Damage.NotGZip)]
    [InlineData(Damage.TooShort)]
    public void DamagedGZipIsAnError(Damage damage)
    {
        // The random half hardly compresses, so the stream stays near 10,000 bytes and a cut in
        // the middle falls inside the compressed data. The fixed seed gives the same bytes on each
        // run.
        var data = new byte[20_000];
        new Random(5).NextBytes(data.AsSpan(0, 10_000));
        var gzip = ZipUtil.CompressGZip(data);
        // A gzip stream ends with a 4-byte CRC-32 and a 4-byte length. Length - 6 therefore falls
        // in the CRC and Length - 2 in the length, while a cut to 10 bytes leaves just the fixed
        // header.
        byte[] damaged = damage switch
        {
            Damage.NoTrailer => gzip[..^8],
            Damage.HalfTrailer => gzip[..^4],
            Damage.TruncatedMiddle => gzip[..(gzip.Length / 2)],
            Damage.FlippedCrc => Flip(gzip, gzip.Length - 6),
            Damage.FlippedLength => Flip(gzip, gzip.Length - 2),
            Damage.TrailingGarbage => [.. gzip, 1, 2, 3],
            Damage.NotGZip => data,
            Damage.TooShort => gzip[..10],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        var failure = Assert.Throws<InvalidDataException>(() => ZipUtil.DecompressGZip(damaged));
        Assert.StartsWith("Failed to decompress 'gzip stream': ", failure.Message);
    }

    [Fact]
    public void DecompressGZipStopsAtTheOutputLimit()
    {
        var gzip = ZipUtil.CompressGZip(new byte[1 << 20]);
        // The limit is inclusive: 1,048,576 bytes pass under a limit of the same size and fail
        // when it is one lower.
        Assert.Equal(1 << 20, ZipUtil.DecompressGZip(gzip, 1 << 20).Length);
        var failure = Assert.Throws<InvalidDataException>(() => ZipUtil.DecompressGZip(gzip, (1 << 20) - 1));
        Assert.Contains("exceeds the limit", failure.Message);
    }

    [Fact]
    public void PackWritesDeflatedEntriesWithFixedTimeAndSizesInTheLocalHeader()
    {
        var main = temp.Write("src/Main.lua", string.Concat(Enumerable.Repeat("print('hello')\n", 50)));
        var zipFile = temp["out.zip"];

        ZipUtil.Pack(temp["src"], zipFile, "*.lua");

        var zip = File.ReadAllBytes(zipFile);
        // The offsets below are those of the zip local header: flags at 6, method at 8, time at
        // 10, date at 12, compressed size at 18 and uncompressed size at 22.
        Assert.Equal(0x04034B50u, BinaryPrimitives.ReadUInt32LittleEndian(zip));
        // With bit 3 set, the sizes would follow the data and the size checks below would not find
        // them in the header.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(6)) & 0x0008); // no data descriptor
        Assert.Equal(8, BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(8))); // deflate
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(10))); // 00:00:00
        // A DOS date holds the day in the low 5 bits, the month above it and the years since 1980
        // from bit 9, so this day is 0 + 32 + 1 = 33.
        Assert.Equal((1 << 5) | 1, BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(12))); // 1980-01-01
        Assert.Equal((uint)new FileInfo(main).Length, BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(22)));
        Assert.True(BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(18)) < new FileInfo(main).Length);
    }

    [Fact]
    public void PackTakesMatchingFilesFolderByFolderWithRelativeNames()
    {
        temp.Write("src/Main.lua", "main");
        temp.Write("src/readme.txt", "not a script");
        temp.Write("src/ui/Login.lua", "login");
        temp.Write("src/ui/deep/Shop.lua", "shop");
        temp.Write("src/b.lua", "b");

        ZipUtil.Pack(temp["src"], temp["out.zip"], "*.lua");
        var files = ZipUtil.UnPack(File.ReadAllBytes(temp["out.zip"]));

        // Sorting here checks just the set of names; ordinal order puts "Main.lua" before "b.lua".
        Assert.Equal(["Main.lua", "b.lua", "ui/Login.lua", "ui/deep/Shop.lua"], files.Keys.Order(StringComparer.Ordinal));
        // The unsorted keys show the order of the entries in the archive. How Main.lua and b.lua
        // stand to each other is left open.
        var keys = files.Keys.ToList();
        Assert.True(keys.IndexOf("b.lua") < keys.IndexOf("ui/Login.lua"), "a folder's files come before its subfolders");
        Assert.True(keys.IndexOf("ui/Login.lua") < keys.IndexOf("ui/deep/Shop.lua"));
        Assert.Equal("login", Encoding.UTF8.GetString(files["ui/Login.lua"]));
    }

    [Fact]
    public void UnPackSkipsFoldersAndEmptyEntriesWithTheLogLine()
    {
        var zip = ZipFixtures.Archive(CompressionLevel.Optimal,
            ("ui/", []), ("Main.lua", ZipFixtures.Text("main")), ("Empty.lua", []), ("ui/A.lua", ZipFixtures.Text("a")));
        using var log = new LogCapture();

        var files = ZipUtil.UnPack(zip);

        Assert.Equal(["Main.lua", "ui/A.lua"], files.Keys);
        // The folder entry "ui/" is passed over silently; an empty file gets a line.
        Assert.Equal(["Unzip error Empty.lua"], log.Infos);
    }

    /// <summary>
    /// Empty.lua matters because empty entries are left out of the result: a duplicate check that
    /// looked only at the files collected so far would miss its second occurrence.
    /// </summary>
    [Theory]
    [InlineData("Main.lua")]
    [InlineData("Empty.lua")]
    public void ADuplicateNameIsAnError(string duplicate)
    {
        var zip = ZipFixtures.Archive(CompressionLevel.Optimal,
            ("Main.lua", ZipFixtures.Text("one")), ("Empty.lua", []), (duplicate, duplicate == "Empty.lua" ? [] : ZipFixtures.Text("two")));
        var failure = Assert.Throws<InvalidDataException>(() => ZipUtil.UnPack(zip));
        Assert.Equal($"Failed to unpack '{duplicate}': the name occurs twice in the archive.", failure.Message);
    }

    [Fact]
    public void AFlippedByteInAStoredEntryFailsTheCrc()
    {
        var zip = ZipFixtures.Archive(CompressionLevel.NoCompression, ("Main.lua", ZipFixtures.Text("print('hello')")));
        Assert.Equal("print('hello')", Encoding.UTF8.GetString(ZipUtil.UnPack(zip)["Main.lua"]));

        // A stored entry holds its text as is, so this turns the "n" of "print" into "o". Nothing
        // but the CRC can notice that.
        zip[ZipFixtures.FirstDataOffset(zip) + 3] ^= 0x01;

        var failure = Assert.Throws<InvalidDataException>(() => ZipUtil.UnPack(zip));
        Assert.Equal("Failed to unpack 'Main.lua': the CRC-32 of its data does not match.", failure.Message);
    }

    [Fact]
    public void AFlippedByteInADeflatedEntryFails()
    {
        var text = ZipFixtures.Text(string.Concat(Enumerable.Range(0, 400).Select(i => $"local v{i} = {i * 7}\n")));
        var zip = ZipFixtures.Archive(CompressionLevel.Optimal, ("Main.lua", text));

        zip[ZipFixtures.FirstDataOffset(zip) + 40] ^= 0x10;

        var failure = Assert.Throws<InvalidDataException>(() => ZipUtil.UnPack(zip));
        // The reason is left open, since a flipped bit in deflated data can break the decoding
        // itself or merely yield other bytes.
        Assert.StartsWith("Failed to unpack 'Main.lua': ", failure.Message);
    }

    /// <summary>
    /// Declaring 6000 makes the data run out at 5000. Declaring 4000 stops the read early, so the
    /// CRC covers too few bytes. 3,000,000,000 is above int.MaxValue (2,147,483,647) and is refused
    /// for the number itself.
    /// </summary>
    [Theory]
    [InlineData(CompressionLevel.Optimal, 6000u, "it holds 5000 of the 6000 bytes it declares")]
    [InlineData(CompressionLevel.NoCompression, 6000u, "it holds 5000 of the 6000 bytes it declares")]
    [InlineData(CompressionLevel.Optimal, 4000u, "the CRC-32 of its data does not match")]
    [InlineData(CompressionLevel.Optimal, 3_000_000_000u, "it declares 3000000000 bytes")]
    public void AWrongDeclaredSizeIsAnError(CompressionLevel level, uint declared, string reason)
    {
        var data = new byte[5000];
        new Random(9).NextBytes(data.AsSpan(0, 2500));
        var zip = ZipFixtures.Archive(level, ("Main.lua", data));
        // Both headers get the same wrong size, so the error cannot come from a disagreement
        // between them.
        ZipFixtures.SetFirstUncompressedSize(zip, declared);

        var failure = Assert.Throws<InvalidDataException>(() => ZipUtil.UnPack(zip));
        Assert.StartsWith("Failed to unpack 'Main.lua': " + reason, failure.Message);
    }

    [Fact]
    public void UnPackOfSomethingElseIsAnError() =>
        Assert.Throws<InvalidDataException>(() => ZipUtil.UnPack(ZipFixtures.Text("not a zip archive at all")));

    private static byte[] Flip(byte[] bytes, int index)
    {
        // Changes a copy, so the caller's array stays intact.
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x01;
        return copy;
    }
}
