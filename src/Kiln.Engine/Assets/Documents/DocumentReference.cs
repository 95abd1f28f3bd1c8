namespace Kiln.Engine.Assets.Documents;

/// <summary>A reference in a document: to an object or component of the same document by local id, or to an asset by path.</summary>
public sealed record DocumentReference(int? LocalId, string? AssetPath)
{
    public static DocumentReference Local(int id) => new(id, null);

    public static DocumentReference Asset(string path) => new(null, path);
}
