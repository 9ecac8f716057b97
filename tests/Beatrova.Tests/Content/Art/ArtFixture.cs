using Beatrova.Content.Art;

namespace Beatrova.Tests.Content.Art;

/// <summary>One fully rendered library shared by the art tests (rendering everything takes a couple of seconds).</summary>
public sealed class ArtFixture
{
    public ArtFixture()
    {
        Library = new ArtLibrary();
        Library.PreloadAll();
    }

    public ArtLibrary Library { get; }
}
