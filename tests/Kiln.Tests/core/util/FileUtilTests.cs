/*
 * Pins the file helpers against a real temporary folder: writing, reading, decoding, hashing,
 * copying and deleting. Much of it concerns failure: a write or copy that breaks off must leave
 * the earlier contents alone and no partial or temporary file behind, which the tests check by
 * listing the folder. The helpers report failure differently, Create by returning false and
 * logging, the others tested here by throwing. Each test gets its own folder, disposed afterwards.
 */
using System.Text;
using Kiln.Tests.Support;
using Kiln.Util;

namespace Kiln.Tests.Core.Util;

[Collection(UtilLogCollection.Name)]
public sealed class FileUtilTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void CreateMakesMissingFoldersAndReplacesAFile()
    {
        var file = temp["a/b/c.txt"];
        Assert.True(FileUtil.CreateText(file, "first, longer text"));
        // The second text is shorter, so a tail of the first would show up if the old contents
        // were not fully replaced.
        Assert.True(FileUtil.CreateText(file, "second"));
        Assert.Equal("second", File.ReadAllText(file));
        Assert.Equal(["a/b/c.txt"], temp.Files());
    }

    [Fact]
    public void CreateReportsAnInputOutputFailureByFalseAndTheLogLine()
    {
        // A folder in the target's place makes the final rename fail.
        var target = temp["taken"];
        temp.Write("taken/inner.txt", "kept");
        using var log = new LogCapture();

        Assert.False(FileUtil.Create(target, [1, 2, 3]));

        var line = Assert.Single(log.Errors);
        Assert.StartsWith("文件写入失败 fullname:" + target + " error:", line);
        // The folder's own file survives, and the temporary file written before the failed rename
        // is gone.
        Assert.Equal(["taken/inner.txt"], temp.Files());
    }

    [Fact]
    public void CreateWithoutAFolderPartIsAnError() =>
        Assert.Throws<ArgumentException>(() => FileUtil.Create("no-folder.txt", [1]));

    [Fact]
    public void AnInterruptedWriteLeavesTheOldFileAndNoTemporaryFile()
    {
        var file = temp.Write("data.bin", "old contents");

        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(file, stream =>
        {
            // Some bytes are written before the throw, so there is a real partial file to clean
            // up.
            stream.Write("new"u8);
            throw new IOException("device full");
        }));

        Assert.Equal("device full", failure.Message);
        Assert.Equal("old contents", File.ReadAllText(file));
        Assert.Equal(["data.bin"], temp.Files());
    }

    [Fact]
    public void AnInterruptedWriteOfANewFileLeavesNoFile()
    {
        // Cleanup must not depend on the exception type: this one is no I/O error and still
        // reaches the caller.
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(temp["new.bin"], _ => throw new InvalidOperationException()));
        Assert.Empty(temp.Files());
    }

    [Fact]
    public void WriteAllBytesReplacesContentsAndNeedsAnExistingFolder()
    {
        // The old file has 100 bytes and the new data 2, so the read below also proves the file
        // was cut to length.
        var file = temp.Write("f.bin", new byte[100]);
        FileUtil.WriteAllBytes(file, [7, 8]);
        Assert.Equal([7, 8], FileUtil.ReadAllBytes(file));
        FileUtil.WriteAllText(file, "é");
        // The two bytes are "é" in UTF-8, which shows that no byte order mark is written before
        // the text.
        Assert.Equal([0xC3, 0xA9], FileUtil.ReadAllBytes(file));
        // Unlike Create, this helper does not make the missing folder.
        Assert.Throws<DirectoryNotFoundException>(() => FileUtil.WriteAllBytes(temp["missing/f.bin"], [1]));
    }

    [Fact]
    public void ReadAllBytesReadsFilesLongerThanOneChunk()
    {
        var bytes = new byte[5000];
        // The fixed seed gives the same bytes on each run, and varied bytes would reveal chunks
        // that were lost, repeated or swapped.
        new Random(3).NextBytes(bytes);
        Assert.Equal(bytes, FileUtil.ReadAllBytes(temp.Write("big.bin", bytes)));
        Assert.Throws<FileNotFoundException>(() => FileUtil.ReadAllBytes(temp["none.bin"]));
    }

    [Fact]
    public void ReadAllTextKeepsAByteOrderMarkThatToUTF8TextDrops()
    {
        byte[] bytes = [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i'];
        Assert.Equal("\uFEFFhi", FileUtil.ReadAllText(temp.Write("bom.txt", bytes)));
        Assert.Equal("hi", FileUtil.ToUTF8Text(bytes));
    }

    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    [InlineData("utf-32")]
    [InlineData("utf-32BE")]
    [InlineData(null)]
    public void ToUTF8TextChoosesTheEncodingByItsMark(string? encodingName)
    {
        // The null case has an empty preamble, so it checks that text without a mark is read as
        // UTF-8. The little-endian UTF-32 mark, FF FE 00 00, begins with the UTF-16 one, FF FE, so
        // the longer mark has to be recognised first.
        var encoding = encodingName is null ? new UTF8Encoding(false) : Encoding.GetEncoding(encodingName);
        Assert.Equal("hé", FileUtil.ToUTF8Text([.. encoding.GetPreamble(), .. encoding.GetBytes("hé")]));
    }

    [Fact]
    public void MD5OfAFileAndItsFailureMessage()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", FileUtil.GetMD5HashCode(temp.Write("abc.txt", "abc")));

        var missing = temp["missing.txt"];
        var failure = Assert.Throws<IOException>(() => FileUtil.GetMD5HashCode(missing));
        Assert.StartsWith("获取md5 hash码失败: fullName=" + missing + " error:", failure.Message);
        // The original error is kept as the inner exception, so callers can still tell a missing
        // file from other failures.
        Assert.IsType<FileNotFoundException>(failure.InnerException);
    }

    [Fact]
    public void GetSizeRefusesFilesThatDoNotFitAnInt()
    {
        var file = temp["sparse.bin"];
        using (var stream = File.Create(file))
        {
            // SetLength gives the file its size without writing 2 GB of data from the test.
            stream.SetLength(int.MaxValue);
        }
        Assert.Equal(int.MaxValue, FileUtil.GetSize(file));

        using (var stream = File.OpenWrite(file))
        {
            // OpenWrite keeps the existing file, and one byte more makes 2147483648, the first
            // size beyond an int.
            stream.SetLength(int.MaxValue + 1L);
        }
        Assert.Throws<IOException>(() => FileUtil.GetSize(file));
    }

    [Fact]
    public void CopyFileCreatesTheFolderAndNeverOverwrites()
    {
        var source = temp.Write("src.txt", "source");
        var target = temp["deep/er/copy.txt"];
        FileUtil.CopyFile(source, target);
        Assert.Equal("source", File.ReadAllText(target));

        File.WriteAllText(target, "existing");
        Assert.Throws<IOException>(() => FileUtil.CopyFile(source, target));
        Assert.Equal("existing", File.ReadAllText(target));
    }

    [Fact]
    public void ReadsAndDigestsOfAPipeFailAtOnce()
    {
        var pipe = temp["pipe"];
        Assert.Equal(0, Fifo.Make(pipe));
        // Opening a pipe that has no writer would normally block, so the file's kind has to be
        // checked before reading starts.
        Assert.Equal($"Failed to read '{pipe}': it is not a regular file.", Assert.Throws<IOException>(() => FileUtil.ReadAllText(pipe)).Message);
        Assert.Contains("it is not a regular file", Assert.Throws<IOException>(() => FileUtil.GetMD5HashCode(pipe)).Message);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("missing")]
    public void ACopyThatCannotReadItsSourceLeavesNoTargetAndDoesNotBlock(string kind)
    {
        var source = temp["source"];
        // "missing" has no case on purpose of the data: nothing is created, so the source path
        // does not exist.
        switch (kind)
        {
            case "fifo":
                Assert.Equal(0, Fifo.Make(source));
                break;
            case "folder":
                Directory.CreateDirectory(source);
                break;
        }
        var failure = Assert.ThrowsAny<IOException>(() => FileUtil.CopyFile(source, temp["out/copy"]));
        Assert.StartsWith($"Failed to read '{source}': ", failure.Message);
        // Listing throws if the folder is absent, so this also shows that CopyFile had made "out"
        // before it failed, and left nothing in it.
        Assert.Empty(Directory.GetFileSystemEntries(temp["out"]));
    }

    [Fact]
    public void DeletesAndCreateDirIgnoreWhatIsAlreadyDone()
    {
        var folder = temp["x/y"];
        FileUtil.CreateDir(folder);
        FileUtil.CreateDir(folder);
        var file = temp.Write("x/y/f.txt", "f");
        Assert.True(FileUtil.Exists(file));

        FileUtil.DeleteFile(file);
        FileUtil.DeleteFile(file);
        Assert.False(FileUtil.Exists(file));

        // The folder is filled again so that DeleteDir has to remove a nested file as well; its
        // second call finds nothing and must not throw.
        temp.Write("x/y/g.txt", "g");
        FileUtil.DeleteDir(temp["x"]);
        FileUtil.DeleteDir(temp["x"]);
        Assert.False(Directory.Exists(temp["x"]));
    }
}
