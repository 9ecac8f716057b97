using Beatrova.Content.Music;

namespace Beatrova.Tests.Content.Music;

/// <summary>The repository's content folder, its song descriptions and their scores, loaded once per test class.</summary>
public sealed class ContentFixture
{
    public ContentFixture()
    {
        Root = ContentPaths.FindContentRoot() ?? throw new InvalidOperationException("content folder not found above the test binaries");
        Library = SongLibrary.Load(ContentPaths.SongsFolder(Root));
        Charts = new JsonChartSource(Root);
    }

    public string Root { get; }

    public SongLibrary Library { get; }

    public IChartSource Charts { get; }
}
