using System.Numerics;

namespace Kiln.Engine.Assets.Documents;

/// <summary>The layout values of a rectangle transform in a document.</summary>
public sealed class DocumentRect
{
    public Vector2 AnchorMin { get; init; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; init; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; init; }

    public Vector2 SizeDelta { get; init; } = new(100f, 100f);
}
