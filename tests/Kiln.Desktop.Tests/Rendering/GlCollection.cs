/*
 * Shares one GL context fixture among the test classes naming this collection.
 */
namespace Kiln.Desktop.Tests.Rendering;

[CollectionDefinition(Name)]
public sealed class GlCollection : ICollectionFixture<GlContextFixture>
{
    public const string Name = "GL";
}
