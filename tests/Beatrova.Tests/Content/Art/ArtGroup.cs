/*
 * Gives the classes in this collection one common ArtFixture.
 */
namespace Beatrova.Tests.Content.Art;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ArtGroup : ICollectionFixture<ArtFixture>
{
    public const string Name = "Art";
}
