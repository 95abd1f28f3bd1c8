using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.UI;

/// <summary>
/// How a <see cref="TextGenerator"/> lays out text. Sizes are in generator pixels: the font is rasterised at
/// <see cref="fontSize"/> × <see cref="scaleFactor"/>, and <see cref="generationExtents"/> is the rectangle size
/// already multiplied by the scale; <see cref="pivot"/> places the rectangle around the origin.
/// </summary>
public struct TextGenerationSettings : IEquatable<TextGenerationSettings>
{
    public TextGenerationSettings()
    {
    }

    public Font? Font { get; set; }

    public Color Color { get; set; } = Color.white;

    public int FontSize { get; set; } = 14;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Colour tags ("&lt;color=#rrggbb&gt;", "&lt;color=name&gt;", "&lt;/color&gt;") change the colour and are not drawn.</summary>
    public bool RichText { get; set; } = true;

    public float ScaleFactor { get; set; } = 1f;

    public TextAnchor TextAnchor { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public Vector2 GenerationExtents { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pixel size the font is rasterised at.</summary>
    internal readonly int PixelSize => Math.Max(1, (int)MathF.Round(FontSize * ScaleFactor));

    public readonly bool Equals(TextGenerationSettings other) =>
        ReferenceEquals(this.Font, other.Font) && this.Color == other.Color && FontSize == other.FontSize && LineSpacing == other.LineSpacing
        && RichText == other.RichText && ScaleFactor == other.ScaleFactor && this.TextAnchor == other.TextAnchor
        && HorizontalOverflow == other.HorizontalOverflow && VerticalOverflow == other.VerticalOverflow
        && GenerationExtents == other.GenerationExtents && Pivot == other.Pivot;

    public override readonly bool Equals(object? obj) => obj is TextGenerationSettings other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(this.Font, FontSize, LineSpacing, this.TextAnchor, GenerationExtents, Pivot);

    public static bool operator ==(TextGenerationSettings left, TextGenerationSettings right) => left.Equals(right);

    public static bool operator !=(TextGenerationSettings left, TextGenerationSettings right) => !left.Equals(right);
}
