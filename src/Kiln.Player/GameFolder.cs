/*
 * Checks that a game folder exists and derives its other paths from the absolute root. A missing
 * folder fails in the constructor, which the program answers with the usage text and exit code 2;
 * a bad layer file fails only when ReadLayers runs, as InvalidDataException and exit code 1.
 */
using System.Text.Json;

namespace Kiln.Player;

/// <summary>The folders of a game: Assets (the data folder), Assets/StreamingAssets (the packaged files) and its declared layers.</summary>
public sealed class GameFolder
{
    public const string LayersFile = "Layers.json";

    public string Root { get; }
    public string DataPath => Path.Combine(Root, "Assets");
    public string StreamingAssetsPath => Path.Combine(DataPath, "StreamingAssets");
    public string ScriptsPath => Path.Combine(Root, "Lua", "src");

    public GameFolder(string root)
    {
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException("Failed to open game folder '" + root + "': it does not exist.");
        Root = Path.GetFullPath(root);
    }

    /// <summary>The per-user writable folder of this game, used when no --persistent folder is given.</summary>
    public string DefaultPersistentPath()
    {
        var baseDir = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        // The system may give no data folder, as for a user without a home; the user name then
        // keeps users apart in the shared temp folder.
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Path.GetTempPath(), "kiln-" + Environment.UserName);
        // The trim matters because GetFullPath keeps a trailing separator and GetFileName would
        // then return an empty name: "/games/demo/" must give "demo".
        return Path.Combine(baseDir, "Kiln", Path.GetFileName(Root.TrimEnd(Path.DirectorySeparatorChar)));
    }

    /// <summary>Layers declared by the game in Assets/Layers.json: an object of layer index to name.</summary>
    public IReadOnlyDictionary<int, string> ReadLayers()
    {
        var file = Path.Combine(DataPath, LayersFile);
        var result = new SortedDictionary<int, string>();
        if (!File.Exists(file))
            return result;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(file));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("Failed to read layers '" + file + "': " + e.Message, e);
        }
        using var _ = doc;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("Failed to read layers '" + file + "': the file must hold one object of layer index to name.");
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            // One bad entry rejects the whole file, so callers never get a partial set of layers.
            if (!int.TryParse(entry.Name, out var index) || index < 0 || index > 31 || entry.Value.ValueKind != JsonValueKind.String)
                throw new InvalidDataException("Failed to read layers '" + file + "': '" + entry.Name + "' is not a layer index from 0 to 31 with a name.");
            // Names that parse to the same index overwrite each other, the later one winning: "8"
            // and then "08" leave the name of "08".
            result[index] = entry.Value.GetString()!;
        }
        return result;
    }
}
