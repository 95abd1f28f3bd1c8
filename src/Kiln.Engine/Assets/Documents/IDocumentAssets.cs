namespace Kiln.Engine.Assets.Documents;

/// <summary>Finds the assets a document refers to by path while it is built.</summary>
public interface IDocumentAssets
{
    /// <summary>The asset at <paramref name="path"/> that fits <paramref name="type"/>, or none.</summary>
    object? Find(string path, Type type);
}
