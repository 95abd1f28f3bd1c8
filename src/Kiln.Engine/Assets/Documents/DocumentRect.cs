using System.Numerics;

namespace Kiln.Engine.Assets.Documents;

/// <summary>The layout values of a rectangle transform in a document.</summary>
public sealed class DocumentRect
{
    public Vector2 anchorMin { get; init; } = new(0.5f, 0.5f);

    public Vector2 anchorMax { get; init; } = new(0.5f, 0.5f);

    public Vector2 pivot { get; init; } = new(0.5f, 0.5f);

    public Vector2 anchoredPosition { get; init; }

    public Vector2 sizeDelta { get; init; } = new(100f, 100f);
}
