/*
 * Tables of paths and expected results for the string helpers that split, shorten and convert
 * paths. No file is touched, so the paths need not exist. Most rows with backslashes expect
 * forward slashes back; HeadDirName is the exception.
 */
using Kiln.Util;

namespace Kiln.Tests.Core.Util;

public class PathUtilTests
{
    /// <summary>
    /// The extension starts at the last dot of the base name, so "x.tar.gz" splits into "x.tar" and
    /// "gz". A name without a dot is returned whole as its own last name.
    /// </summary>
    [Theory]
    [InlineData("a\\b/c.txt", "c.txt", "c", "txt", "a/b/c")]
    [InlineData("c", "c", "c", "c", "c")]
    [InlineData("a/b.c/d", "d", "d", "d", "a/b")]
    [InlineData("a/x.tar.gz", "x.tar.gz", "x.tar", "gz", "a/x.tar")]
    [InlineData("a/", "", "", "", "a/")]
    public void Names(string path, string baseName, string firstName, string lastName, string dirAndFirstName)
    {
        Assert.Equal(baseName, PathUtil.BaseName(path));
        Assert.Equal(firstName, PathUtil.FirstName(path));
        Assert.Equal(lastName, PathUtil.LastName(path));
        Assert.Equal(dirAndFirstName, PathUtil.DirAndFirstName(path));
    }

    /// <summary>
    /// The cut is at the last flag, and the extension goes with it: "icon_big_01.png" gives
    /// "icon_big". Without the flag the base name comes back whole, extension included.
    /// </summary>
    [Theory]
    [InlineData("d/icon_big_01.png", "_", "icon_big")]
    [InlineData("d/icon.png", "_", "icon.png")]
    [InlineData("d/a--b--c", "--", "a--b")]
    public void FirstNameCutsBeforeTheLastFlag(string path, string flag, string expected) =>
        Assert.Equal(expected, PathUtil.FirstName(path, flag));

    /// <summary>
    /// Removes `deep` parts from the end. Going past the top gives an empty string, and zero or
    /// less changes just the slashes.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", 1, "a/b")]
    [InlineData("a/b/c", 2, "a")]
    [InlineData("a/b/c", 3, "")]
    [InlineData("a/b/c", 9, "")]
    [InlineData("a\\b\\c", 0, "a/b/c")]
    [InlineData("a/b/c", -1, "a/b/c")]
    [InlineData("/data/app", 1, "/data")]
    public void DirName(string path, int deep, string expected) => Assert.Equal(expected, PathUtil.DirName(path, deep));

    /// <summary>
    /// Removes `deep` parts from the front but keeps the last part, however large `deep` is.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", 1, "b/c")]
    [InlineData("a/b/c", 2, "c")]
    [InlineData("a/b/c", 5, "c")]
    [InlineData("a\\b", 1, "b")]
    [InlineData("a/b/c", 0, "a/b/c")]
    public void ReDirName(string path, int deep, string expected) => Assert.Equal(expected, PathUtil.ReDirName(path, deep));

    /// <summary>
    /// Keeps the first `deep` parts, or the whole path if it has fewer. A backslash does not
    /// separate parts here, so "a\b" counts as one.
    /// </summary>
    [Theory]
    [InlineData("a/b/c/d", 2, "a/b")]
    [InlineData("a/b", 2, "a/b")]
    [InlineData("a", 2, "a")]
    [InlineData("a/b/c", 0, "")]
    [InlineData("a\\b/c", 1, "a\\b")]
    public void HeadDirName(string path, int deep, string expected) => Assert.Equal(expected, PathUtil.HeadDirName(path, deep));

    [Theory]
    [InlineData("file:///data/x", "/data/x")]
    [InlineData("file:///C:/x/y", "C:/x/y")]
    [InlineData("file:///c:\\x", "c:/x")]
    [InlineData("jar:file:///data/app/base.apk!/assets", "/data/app/base.apk!/assets")]
    [InlineData("http://host/p/q", "host/p/q")]
    [InlineData("/plain/path", "/plain/path")]
    [InlineData("file://host/share", "host/share")]
    public void URIToPath(string uri, string expected) => Assert.Equal(expected, PathUtil.URIToPath(uri));
}
