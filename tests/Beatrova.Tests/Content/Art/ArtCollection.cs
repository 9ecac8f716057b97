namespace Beatrova.Tests.Content.Art;

[CollectionDefinition(Name)]
public sealed class ArtCollection : ICollectionFixture<ArtFixture>
{
    public const string Name = "Art";
}
