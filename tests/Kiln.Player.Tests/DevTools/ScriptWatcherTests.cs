/*
 * Checks that the script watcher hands over changed and new scripts, both with file system
 * notifications and without them. Each case lays down files, starts the watcher, saves more files
 * and drains it until the expected names have come.
 */
using System.Text;
using Kiln.Player.DevTools;

namespace Kiln.Player.Tests.DevTools;

public sealed class ScriptWatcherTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kiln-watch-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>Writes a whole file at once, as editors save (a half-written file would be seen twice).</summary>
    private void Save(string name, string text)
    {
        var file = Path.Combine(root, name);
        // The text is written under a name that doesn't end in .lua and then moved into place, so
        // the script appears complete in one step.
        File.WriteAllText(file + ".tmp", text);
        File.Move(file + ".tmp", file, overwrite: true);
    }

    /// <summary>Drains until every one of <paramref name="names"/> came, or a minute passed (a failure, not a measure).</summary>
    private static List<(string Name, string Text)> DrainUntil(ScriptWatcher watcher, params string[] names)
    {
        var seen = new List<(string Name, string Text)>();
        var giveUp = DateTime.UtcNow.AddMinutes(1);
        // Only names are compared here; the texts are left to the caller's assertion.
        while (!names.All(name => seen.Exists(s => s.Name == name)) && DateTime.UtcNow < giveUp)
        {
            watcher.Drain((file, bytes) => seen.Add((file, Encoding.UTF8.GetString(bytes))));
            Thread.Sleep(10);
        }
        return seen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AChangedOrNewScriptIsHandedOverByItsNameUnderTheRootAndOtherFilesAreNot(bool useFileSystemWatcher)
    {
        Directory.CreateDirectory(Path.Combine(root, "ui"));
        File.WriteAllText(Path.Combine(root, "Main.lua"), "-- v1");
        File.WriteAllText(Path.Combine(root, "ui", "View.lua"), "-- v1");
        // The watcher starts after the first versions are written, so they are its baseline and
        // Main.lua, left untouched, must not come.
        using var watcher = new ScriptWatcher(root, useFileSystemWatcher);
        Assert.Equal(useFileSystemWatcher, watcher.HasFileSystemWatcher);

        Save("notes.txt", "not a script");
        // The new text differs in length as well as content, 13 characters against 5, so the
        // change doesn't show in the write time alone.
        Save("ui/View.lua", "-- v2, longer");
        Save("ui/New.lua", "-- new");
        var seen = DrainUntil(watcher, "ui/View.lua", "ui/New.lua");

        // Sorting removes the order of arrival. Comparing whole lists also rules out a script
        // handed over twice, Main.lua and notes.txt.
        Assert.Equal([("ui/New.lua", "-- new"), ("ui/View.lua", "-- v2, longer")], seen.Order().ToList());
    }
}
