/*
 * Puts something other than a plain file where the store copy belongs and a good copy in the
 * packaged folder, then loads through LoadManager. The text in each copy says where it came from,
 * so the asserts can tell which one was read. Each refusal must also leave an error in the list
 * that the LoadTest base collects. Bundles and raw bytes are tested separately because they report
 * under different messages.
 */
using Kiln.Asset;
using Kiln.Load;
using Kiln.Tests.Support;

namespace Kiln.Tests.Load;

/// <summary>Store entries that are no plain file of the store: the load passes over them to the packaged copy.</summary>
[Collection(ResourceCollection.Name)]
public sealed class HostileStoreTests : LoadTest
{
    /// <summary>
    /// Each kind hurts a careless reader differently: opening a fifo can block, /dev/zero never
    /// ends, and a folder cannot be read as a file. The link to an outside file is the subtle one,
    /// because its content is valid and only the link gives it away.
    /// </summary>
    public static TheoryData<string> Kinds => ["fifo", "folder", "zero", "outside"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ABundleLoadPassesOverTheStoreEntryToThePackagedCopy(string kind)
    {
        Place(Path.Combine(Store, "h.ubos"), kind, Bundles.Make("h.ubos", "outside"));
        File.WriteAllBytes(Path.Combine(Stream, "h.ubos"), Bundles.Make("h.ubos", "packaged"));

        LoadGroup("h.ubos");

        Assert.Equal("packaged", CacheManager.GetText("h.ubos/Note")!.text);
        // Exactly one error: the packaged copy must load without adding another.
        Assert.Single(Errors, e => e.StartsWith("Failed to load asset bundle '", StringComparison.Ordinal) && e.Contains("h.ubos", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BytesComeFromThePackagedFileWhenTheStoreEntryIsNoPlainFile(string kind)
    {
        Place(Path.Combine(Store, "data.txt"), kind, "outside"u8.ToArray());
        File.WriteAllText(Path.Combine(Stream, "data.txt"), "packaged");
        byte[]? bytes = null;

        LoadManager.LoadBytes("data.txt", b => bytes = b);
        // The packaged read completes in a later frame, so the host has to be stepped until the
        // callback has set the bytes.
        StepUntil(() => bytes is not null);

        Assert.Equal("packaged"u8.ToArray(), bytes);
        Assert.Single(Errors, e => e.StartsWith("Failed to read '", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoreFolderLinkedOutOfTheStoreIsNotReadThrough()
    {
        Temp.Write("elsewhere/ui/h.ubos", Bundles.Make("ui/h.ubos", "outside"));
        Temp.Write("elsewhere/ui/data.txt", "outside");
        // Here the file at the end is plain and its parent folder is the link, so checking the
        // last part of the path alone would not catch it.
        Directory.CreateSymbolicLink(Path.Combine(Store, "ui"), Temp["elsewhere/ui"]);
        Directory.CreateDirectory(Path.Combine(Stream, "ui"));
        File.WriteAllBytes(Path.Combine(Stream, "ui/h.ubos"), Bundles.Make("ui/h.ubos", "packaged"));
        File.WriteAllText(Path.Combine(Stream, "ui/data.txt"), "packaged");
        byte[]? bytes = null;

        LoadGroup("ui/h.ubos");
        LoadManager.LoadBytes("ui/data.txt", b => bytes = b);
        StepUntil(() => bytes is not null);

        Assert.Equal("packaged", CacheManager.GetText("ui/h.ubos/Note")!.text);
        Assert.Equal("packaged"u8.ToArray(), bytes);
        // One error from the bundle load and one from the byte load.
        Assert.Equal(2, Errors.Count(e => e.Contains("it is unsafe: a link leads outside", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFileAboveTheLimitIsNotRead()
    {
        File.WriteAllText(Path.Combine(Store, "big.txt"), "0123456789");
        File.WriteAllText(Path.Combine(Stream, "big.txt"), "012345678");
        // The limit is inclusive: the 10 bytes in the store are refused, the 9 packaged bytes
        // pass.
        Manager.maxFileBytes = 9;
        byte[]? bytes = null;

        LoadManager.LoadBytes("big.txt", b => bytes = b);
        StepUntil(() => bytes is not null);

        Assert.Equal("012345678"u8.ToArray(), bytes);
        Assert.Equal(["Failed to read '" + Path.Combine(Store, "big.txt") + "': its 10 bytes exceed the limit of 9 bytes."], Errors);
    }

    /// <summary>
    /// Creates the store entry of the given kind at the path, whose parent folder must exist. The
    /// bytes are used by "outside" alone, which writes them beyond the store and links to them.
    /// </summary>
    private void Place(string file, string kind, byte[] outsideBytes)
    {
        switch (kind)
        {
            case "fifo":
                // Zero means the fifo was made; without this check a failed call would leave no
                // entry and the test would prove nothing.
                Assert.Equal(0, Fifo.Make(file));
                break;
            case "folder":
                Directory.CreateDirectory(file);
                break;
            case "zero":
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "outside":
                File.CreateSymbolicLink(file, Temp.Write("elsewhere/" + Path.GetFileName(file), outsideBytes));
                break;
        }
    }
}
