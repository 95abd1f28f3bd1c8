/*
 * Decodes a whole bundle in memory, maps its entry names to paths below the target folder and
 * writes the files. Skipped entries don't stop the writing. They are reported afterwards and turn
 * the run into a failure, with the written files left in place.
 */
using Kiln.Util;

namespace Kiln.Tools.Commands;

/// <summary>kiln unpack: writes the script files of a bundle into a folder.</summary>
public sealed class UnpackCommand : IToolCommand
{
    public string Name => "unpack";

    public string Arguments => "<file> <folder>";

    public string Summary => "Writes the script files of a script bundle into the folder; fails when it skips an entry.";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 2)
        {
            throw new UsageException($"expected 2 arguments, got {args.Count}.");
        }
        var (file, folder) = (args[0], args[1]);
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"Failed to unpack '{file}': the file does not exist.");
        }
        // Decode fills this list with the names it leaves out of its result.
        var skipped = new List<string>();
        var files = ScriptBundle.Decode(FileUtil.ReadAllBytes(file), skipped);
        var root = Path.GetFullPath(folder);
        // Every name is checked before anything is written.
        var targets = files.Keys.Select(name => (name, path: EntryPath.Resolve(root, name))).ToList();
        // ToList has already resolved all names, so an exception from Resolve leaves the folder
        // untouched.
        foreach (var (name, path) in targets)
        {
            FileUtil.CreateDir(Path.GetDirectoryName(path)!);
            FileUtil.WriteAllBytes(path, files[name]);
        }
        foreach (var name in skipped)
        {
            output.WriteLine($"Unzip error {name}");
        }
        output.WriteLine($"Unpacked {targets.Count} files from '{file}' into '{folder}'.");
        // With 5 files written and 2 skipped, the output gets two error lines and the count 5
        // before this throws.
        if (skipped.Count > 0)
        {
            throw new InvalidDataException($"Failed to unpack '{file}': {skipped.Count} empty entries were skipped: {string.Join(", ", skipped)}.");
        }
        return ExitCode.Ok;
    }
}
