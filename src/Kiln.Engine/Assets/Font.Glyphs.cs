using System.Text;

namespace Kiln.Engine.Assets;

public sealed partial class Font
{
    /// <summary>True when this font, a fallback font or a system fallback family has the glyph.</summary>
    public bool HasCharacter(int codepoint) => FindFace(codepoint).glyph != 0;

    /// <summary>Rasterises every character of the text that is not yet in the atlas of this size.</summary>
    public void RequestCharactersInTexture(string characters, int size = 0)
    {
        ArgumentNullException.ThrowIfNull(characters);
        if (IsDestroyed)
        {
            return;
        }
        var atlas = GetAtlas(Resolve(size));
        var grew = false;
        foreach (var rune in characters.EnumerateRunes())
        {
            if (atlas.Contains(rune.Value))
            {
                continue;
            }
            var (face, glyph) = FindFace(rune.Value);
            var scale = face.Scale(atlas.Size);
            var (advance, bearing) = face.GetHorizontalMetrics(glyph, scale);
            var coverage = face.Rasterize(glyph, scale, out var x0, out var y0, out var width, out var height);
            grew |= atlas.Add(rune.Value, coverage, width, height, x0, y0, advance, bearing);
        }
        if (grew)
        {
            textureRebuilt?.Invoke(this);
        }
    }

    /// <summary>True when the character was requested at this size and sits in its atlas.</summary>
    public bool IsCharacterInTexture(int codepoint, int size = 0) =>
        atlases.TryGetValue(Resolve(size), out var atlas) && atlas.Contains(codepoint);

    /// <summary>The glyph of a requested character at this size; false when it was not requested.</summary>
    public bool GetCharacterInfo(int codepoint, out CharacterInfo info, int size = 0)
    {
        if (atlases.TryGetValue(Resolve(size), out var atlas))
        {
            return atlas.TryGet(codepoint, out info);
        }
        info = default;
        return false;
    }

    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0) => GetCharacterInfo((int)ch, out info, size);

    /// <summary>The atlas texture of a size (empty until characters are requested at it).</summary>
    public Texture2D GetTexture(int size = 0) => GetAtlas(Resolve(size)).Texture;

    /// <summary>Kerning in pixels between two characters drawn from the same face; 0 otherwise.</summary>
    public float GetKerning(int left, int right, int size = 0)
    {
        var a = FindFace(left);
        var b = FindFace(right);
        if (a.glyph == 0 || b.glyph == 0 || a.face != b.face)
        {
            return 0f;
        }
        return a.face.GetKerning(a.glyph, b.glyph, a.face.Scale(Resolve(size)));
    }

    /// <summary>The characters requested at a size, in no particular order.</summary>
    public string GetCharactersInTexture(int size = 0)
    {
        if (!atlases.TryGetValue(Resolve(size), out var atlas))
        {
            return "";
        }
        var text = new StringBuilder();
        foreach (var codepoint in atlas.Codepoints)
        {
            text.Append(char.ConvertFromUtf32(codepoint));
        }
        return text.ToString();
    }

    private FontAtlas GetAtlas(int size)
    {
        if (!atlases.TryGetValue(size, out var atlas))
        {
            atlas = new FontAtlas(name, size);
            atlases[size] = atlas;
        }
        return atlas;
    }

    /// <summary>The face that draws a code point: this font, its fallbacks, then the system's; this font's missing glyph otherwise.</summary>
    private (FontFace face, int glyph) FindFace(int codepoint)
    {
        var glyph = face.FindGlyph(codepoint);
        if (glyph != 0)
        {
            return (face, glyph);
        }
        foreach (var fallback in fallbackFonts)
        {
            if (fallback != this)
            {
                var found = fallback.face.FindGlyph(codepoint);
                if (found != 0)
                {
                    return (fallback.face, found);
                }
            }
        }
        foreach (var family in systemFallbackFamilies)
        {
            var face = SystemFonts.LoadFace(family);
            var found = face?.FindGlyph(codepoint) ?? 0;
            if (found != 0)
            {
                return (face!, found);
            }
        }
        return (face, 0);
    }
}
