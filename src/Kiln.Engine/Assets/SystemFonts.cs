/*
 * Lists the installed font faces and hands out loaded ones by family name. The first read of
 * Entries runs Scan, which walks the folders given by Folders and turns name-table records into
 * entries; that list is then kept. LoadFace looks in the Faces cache first, then asks Find for an
 * entry and reads the whole font file. Gate guards both the list and the cache.
 */
namespace Kiln.Engine.Assets;

/// <summary>
/// The fonts installed in the system's font folders, found by family name. The folders are read
/// once, on first use; only the name tables are read until a face is loaded.
/// </summary>
internal static class SystemFonts
{
    private static readonly Lock Gate = new();
    private static readonly string[] Extensions = [".ttf", ".otf", ".ttc"];
    private static readonly string[] RegularStyles = ["regular", "book", "normal", "roman", "medium"];
    /// <summary>
    /// Null until the first scan; a font installed after that is not seen.
    /// </summary>
    private static List<Entry>? entries;
    /// <summary>
    /// Also holds null for a family that was missing or unreadable, so it is not tried again. Case
    /// is ignored, as in Find.
    /// </summary>
    private static readonly Dictionary<string, FontFace?> Faces = new(StringComparer.OrdinalIgnoreCase);

    public sealed record Entry(string Family, string Subfamily, string Path, int FaceIndex);

    /// <summary>The folders searched, in order: user folders first, then the system's.</summary>
    public static IEnumerable<string> Folders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return Path.Combine(home, "Library", "Fonts");
            yield return "/Library/Fonts";
            yield return "/System/Library/Fonts";
        }
        else
        {
            var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            yield return string.IsNullOrEmpty(dataHome) ? Path.Combine(home, ".local", "share", "fonts") : Path.Combine(dataHome, "fonts");
            yield return Path.Combine(home, ".fonts");
            yield return "/usr/local/share/fonts";
            yield return "/usr/share/fonts";
        }
    }

    public static IReadOnlyList<Entry> Entries
    {
        get
        {
            lock (Gate)
            {
                return entries ??= Scan();
            }
        }
    }

    /// <summary>The file and face of a family, its regular style preferred; none when not installed.</summary>
    public static Entry? Find(string family)
    {
        var matches = Entries.Where(e => string.Equals(e.Family, family, StringComparison.OrdinalIgnoreCase)).ToList();
        // Takes the first match in scan order whose style is in RegularStyles, whatever its place
        // in that list: with Bold, Medium and Regular scanned in that order, Medium wins. Without
        // such a style the first match is returned.
        return matches.FirstOrDefault(e => RegularStyles.Contains(e.Subfamily.ToLowerInvariant())) ?? matches.FirstOrDefault();
    }

    /// <summary>The loaded face of a family, shared by all fonts; none when not installed or unreadable.</summary>
    public static FontFace? LoadFace(string family)
    {
        lock (Gate)
        {
            if (Faces.TryGetValue(family, out var cached))
            {
                return cached;
            }
        }
        // The lock is not held from here on, so reading a font file does not block other callers.
        var entry = Find(family);
        FontFace? face = null;
        if (entry is not null)
        {
            try
            {
                face = FontFace.Load(File.ReadAllBytes(entry.Path), entry.FaceIndex);
            }
            catch (IOException)
            {
                face = null;
            }
            catch (UnauthorizedAccessException)
            {
                face = null;
            }
        }
        lock (Gate)
        {
            Faces[family] = face;
        }
        return face;
    }

    private static List<Entry> Scan()
    {
        var result = new List<Entry>();
        // Distinct drops a repeated folder, as when XDG_DATA_HOME is /usr/local/share, whose fonts
        // would otherwise be listed twice.
        foreach (var folder in Folders().Distinct())
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }
            IEnumerable<string> files;
            try
            {
                // ToList walks the folder inside this try; a lazy sequence would throw later, in
                // the loop below.
                files = Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }).ToList();
            }
            catch (IOException)
            {
                continue;
            }
            // Sorting keeps the entry order, and so the face Find picks, independent of the file
            // system's order.
            foreach (var file in files.Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant())).Order(StringComparer.Ordinal))
            {
                try
                {
                    using var stream = File.OpenRead(file);
                    // One file can give several entries, told apart by FaceIndex.
                    result.AddRange(FontNameTable.Read(stream).Select(n => new Entry(n.Family, n.Subfamily, file, n.FaceIndex)));
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }
        return result;
    }
}
