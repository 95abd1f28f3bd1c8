using System.Numerics;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>A sprite entry: the texture entry it cuts from, its rectangle (pixels), pivot (fraction), border and pixels per unit.</summary>
internal sealed record SpriteSettings(string Texture, Vector4 Rect, Vector2 Pivot, Vector4 Border, float PixelsPerUnit);
