/*
 * Builds a small tree of folders and symbolic links in a temporary directory, then checks
 * LocalPath.Resolve and IsInside against it. Dispose deletes the tree after the test.
 */
using Kiln.Engine.Loop;

namespace Kiln.Engine.Tests.Loop;

/// <summary>Names resolved as the file system follows them: the test of what lies inside a folder rests on it.</summary>
public sealed class LocalPathTests : IDisposable
{
    /// <summary>
    /// Resolved first because the temporary directory may itself lie behind a link, and the
    /// expected paths are built from this root.
    /// </summary>
    private readonly string root = LocalPath.Resolve(Directory.CreateTempSubdirectory("kiln-path-").FullName);

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void LinksAreFollowedBeforeDotDotAsTheKernelDoes()
    {
        Directory.CreateDirectory(Path.Combine(root, "in/deep"));
        Directory.CreateDirectory(Path.Combine(root, "out/x"));
        Directory.CreateSymbolicLink(Path.Combine(root, "in/up"), "../out/x");
        Directory.CreateSymbolicLink(Path.Combine(root, "in/abs"), Path.Combine(root, "out"));
        File.CreateSymbolicLink(Path.Combine(root, "in/loop"), Path.Combine(root, "in/loop2"));
        // The two links point at each other, so following them never reaches a target and Resolve
        // throws.
        File.CreateSymbolicLink(Path.Combine(root, "in/loop2"), Path.Combine(root, "in/loop"));
        var inside = Path.Combine(root, "in");

        // For in/up/../y the link leads to out/x, whose parent is out, which gives out/y; dropping
        // the dots from the text first would give in/y.
        var cases = new (string Path, string Resolved)[]
        {
            ("in/deep/../deep/f.txt", "in/deep/f.txt"),
            ("in/up/f.txt", "out/x/f.txt"),
            ("in/up/../y", "out/y"),
            ("in/abs/x/new/name", "out/x/new/name"),
            ("in/missing/../f", "in/f"),
        };
        Assert.All(cases, c => Assert.Equal(Path.Combine(root, c.Resolved), LocalPath.Resolve(Path.Combine(root, c.Path))));
        Assert.True(LocalPath.IsInside(Path.Combine(root, "in/deep/f.txt"), inside));
        Assert.True(LocalPath.IsInside(inside, inside + "/"));
        Assert.False(LocalPath.IsInside(Path.Combine(root, "in/up/../../in/../out"), inside));
        // A shared name prefix does not make a folder a parent.
        Assert.False(LocalPath.IsInside(Path.Combine(root, "in-other"), inside));
        Assert.Throws<IOException>(() => LocalPath.Resolve(Path.Combine(root, "in/loop/f")));
    }
}
