namespace Kiln.Engine.Assets;

/// <summary>
/// A dynamic TrueType/OpenType font. Glyphs are rasterised on request into one atlas texture per
/// size. A glyph the font lacks is taken from its fallback fonts, then from the system's fallback
/// families, and is placed in this font's atlas all the same.
/// </summary>
public sealed partial class Font : Asset
{
    public const int DefaultSize = 16;

    private readonly FontFace face;
    private readonly bool ownsFace;
    private readonly Dictionary<int, FontAtlas> atlases = [];
    private int currentFontSize = DefaultSize;

    /// <summary>A font from the bytes of a .ttf, .otf or (with a face index) .ttc file.</summary>
    public Font(string name, byte[] fontData, int faceIndex = 0) : base(name)
    {
        ArgumentNullException.ThrowIfNull(fontData);
        face = FontFace.Load(fontData, faceIndex)
            ?? throw new InvalidDataException($"Failed to load font '{name}': not a TrueType or OpenType font.");
        ownsFace = true;
        fontNames = [face.Family];
    }

    private Font(string name, FontFace face, string[] fontNames) : base(name)
    {
        this.face = face;
        this.fontNames = fontNames;
    }

    /// <summary>Raised when a font's atlas texture was resized, so text built from its UVs must be rebuilt.</summary>
    public static event Action<Font>? textureRebuilt;

    /// <summary>Families tried, in order, for glyphs that a font and its fallback fonts lack.</summary>
    public static List<string> systemFallbackFamilies { get; } =
        ["DejaVu Sans", "DejaVu Sans Mono", "Noto Sans", "Noto Sans CJK SC", "Droid Sans Fallback", "Arial Unicode MS", "Arial", "Segoe UI", "Helvetica"];

    /// <summary>The family name of the face (or the names asked for, for an OS font).</summary>
    public string[] fontNames { get; }

    public string familyName => face.Family;

    public bool dynamic => true;

    /// <summary>The size used when a call passes 0.</summary>
    public int fontSize
    {
        get => currentFontSize;
        set => currentFontSize = value > 0 ? value : DefaultSize;
    }

    /// <summary>Fonts asked, in order, for glyphs this font lacks.</summary>
    public List<Font> fallbackFonts { get; } = [];

    public float ascent => GetMetrics(0).ascent;
    public float lineHeight => GetMetrics(0).lineHeight;

    /// <summary>
    /// A font of the first of <paramref name="familyNames"/> installed on the system; the other
    /// installed ones become its fallback fonts.
    /// </summary>
    public static Font CreateDynamicFontFromOSFont(string[] familyNames, int size)
    {
        ArgumentNullException.ThrowIfNull(familyNames);
        var faces = familyNames.Select(n => (name: n, face: SystemFonts.LoadFace(n))).Where(f => f.face is not null).ToList();
        if (faces.Count == 0)
        {
            var fallback = systemFallbackFamilies.Select(n => (name: n, face: SystemFonts.LoadFace(n))).FirstOrDefault(f => f.face is not null);
            if (fallback.face is null)
            {
                throw new FileNotFoundException($"Failed to find font '{string.Join(", ", familyNames)}': no such family in the system's font folders.");
            }
            faces.Add(fallback);
        }
        var font = new Font(faces[0].name, faces[0].face!, familyNames) { fontSize = size };
        foreach (var (name, face) in faces.Skip(1))
        {
            font.fallbackFonts.Add(new Font(name, face!, [name]) { fontSize = size });
        }
        return font;
    }

    public static Font CreateDynamicFontFromOSFont(string familyName, int size) => CreateDynamicFontFromOSFont([familyName], size);

    /// <summary>Family names of the fonts in the system's font folders.</summary>
    public static string[] GetOSInstalledFontNames() =>
        SystemFonts.Entries.Select(e => e.Family).Distinct(StringComparer.OrdinalIgnoreCase).Order(StringComparer.OrdinalIgnoreCase).ToArray();

    public FontMetrics GetMetrics(int size = 0)
    {
        var scale = face.Scale(Resolve(size));
        return new FontMetrics(face.UnitsAscent * scale, face.UnitsDescent * scale,
            (face.UnitsAscent - face.UnitsDescent + face.UnitsLineGap) * scale);
    }

    protected override void ReleaseResources()
    {
        foreach (var atlas in atlases.Values)
        {
            DestroyImmediate(atlas.Texture);
        }
        atlases.Clear();
        if (ownsFace)
        {
            face.Dispose();
        }
    }

    private int Resolve(int size) => size > 0 ? size : currentFontSize;
}
