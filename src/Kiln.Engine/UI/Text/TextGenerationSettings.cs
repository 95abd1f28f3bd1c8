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

    public Font? font { get; set; }

    public Color color { get; set; } = Color.white;

    public int fontSize { get; set; } = 14;

    public float lineSpacing { get; set; } = 1f;

    /// <summary>Colour tags ("&lt;color=#rrggbb&gt;", "&lt;color=name&gt;", "&lt;/color&gt;") change the colour and are not drawn.</summary>
    public bool richText { get; set; } = true;

    public float scaleFactor { get; set; } = 1f;

    public TextAnchor textAnchor { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public Vector2 generationExtents { get; set; }

    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pixel size the font is rasterised at.</summary>
    internal readonly int PixelSize => Math.Max(1, (int)MathF.Round(fontSize * scaleFactor));

    public readonly bool Equals(TextGenerationSettings other) =>
        ReferenceEquals(font, other.font) && color == other.color && fontSize == other.fontSize && lineSpacing == other.lineSpacing
        && richText == other.richText && scaleFactor == other.scaleFactor && textAnchor == other.textAnchor
        && horizontalOverflow == other.horizontalOverflow && verticalOverflow == other.verticalOverflow
        && generationExtents == other.generationExtents && pivot == other.pivot;

    public override readonly bool Equals(object? obj) => obj is TextGenerationSettings other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(font, fontSize, lineSpacing, textAnchor, generationExtents, pivot);

    public static bool operator ==(TextGenerationSettings left, TextGenerationSettings right) => left.Equals(right);

    public static bool operator !=(TextGenerationSettings left, TextGenerationSettings right) => !left.Equals(right);
}
