/*
 * Shares one ArtFixture among the test classes in this collection.
 */
namespace Beatrova.Tests.ContentArt;

[CollectionDefinition(Name)]
public sealed class ArtCollection : ICollectionFixture<ArtFixture>
{
    public const string Name = "Art";
}
