using System.Numerics;

namespace Kiln.Engine.Assets.Documents;

/// <summary>One object of a template or scene document: its own values, its components and its children.</summary>
public sealed class DocumentObject
{
    public int? id { get; init; }

    public string name { get; init; } = "GameObject";

    public int layer { get; init; }

    public string tag { get; init; } = Objects.GameObject.DefaultTag;

    public bool active { get; init; } = true;

    public Vector3 localPosition { get; init; }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 localEulerAngles { get; init; }

    public Vector3 localScale { get; init; } = Vector3.One;

    /// <summary>The rectangle values when the object has a rectangle transform; none for a plain transform.</summary>
    public DocumentRect? rect { get; init; }

    public IReadOnlyList<DocumentComponent> components { get; init; } = [];

    public IReadOnlyList<DocumentObject> children { get; init; } = [];
}
