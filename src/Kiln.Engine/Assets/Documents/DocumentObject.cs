using System.Numerics;

namespace Kiln.Engine.Assets.Documents;

/// <summary>One object of a template or scene document: its own values, its components and its children.</summary>
public sealed class DocumentObject
{
    public int? Id { get; init; }

    public string Name { get; init; } = "GameObject";

    public int Layer { get; init; }

    public string Tag { get; init; } = Objects.GameObject.DefaultTag;

    public bool Active { get; init; } = true;

    public Vector3 LocalPosition { get; init; }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles { get; init; }

    public Vector3 LocalScale { get; init; } = Vector3.One;

    /// <summary>The rectangle values when the object has a rectangle transform; none for a plain transform.</summary>
    public DocumentRect? Rect { get; init; }

    public IReadOnlyList<DocumentComponent> Components { get; init; } = [];

    public IReadOnlyList<DocumentObject> Children { get; init; } = [];
}
