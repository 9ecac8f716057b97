using Beatrova.Content.Art;
using Beatrova.Content.Music;
using Beatrova.Platform.Log;

namespace Beatrova.Content;

/// <summary>What a <see cref="ContentStore"/> is composed from.</summary>
public sealed record ContentStoreOptions
{
    /// <summary>The content folder; by default the nearest "content" folder above the application.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Rendered art goes to "art" and rendered audio to "audio" under this folder; null keeps nothing on disk.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Where refused paths, unreadable files and missing song descriptions are reported.</summary>
    public DebugLog? Log { get; init; }

    /// <summary>Songs play silent tracks of their own length instead of rendering their music.</summary>
    public bool SilentSongs { get; init; }

    /// <summary>An art library to share (one that is already drawn); by default a new one on the cache folder.</summary>
    public ArtLibrary? Art { get; init; }

    /// <summary>The song descriptions to use; by default those of the content folder's songs folder.</summary>
    public SongLibrary? Songs { get; init; }
}
