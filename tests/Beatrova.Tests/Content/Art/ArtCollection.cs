/*
 * Shares one ArtFixture among the classes in this collection.
 */
namespace Beatrova.Tests.Content.Art;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ArtCollection : ICollectionFixture<ArtFixture>
{
    public const string Name = "Art";
}
