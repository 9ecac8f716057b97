using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;

namespace Beatrova.Content.Music;

/// <summary>
/// Answers the game's song audio paths, "Sounds/&lt;song&gt;/Inst" and "Sounds/&lt;song&gt;/Voices"
/// (letter case ignored), with synthesised tracks; "Inst@85" and "Voices@85" are the song
/// rendered at 85 % of its tempo. The resource store asks here only when no
/// recording lies at the path. A song's two tracks render together; the one not asked for yet
/// is kept until it is.
/// </summary>
public sealed class SongSoundSource(SongLibrary library, SongAudioCache? cache = null)
{
    private readonly Lock m_Gate = new();
    private string? m_LastSong;
    private SongTracks? m_LastTracks;

    /// <summary>The clip at the path, or null when the path is not a described song's track.</summary>
    public AudioClip? Load(string path)
    {
        if (!TrackPath.TryParse(path, out var song, out var instrumental, out var percent) || !library.TryGet(song, out var description))
        {
            return null;
        }

        var tempo = percent / 100.0;
        var key = TrackPath.For(description.SongName, "", percent);
        lock (m_Gate)
        {
            // The kept track answers only a first request for it; a track asked for again (the
            // kept pair has given it away already) is read or rendered once more.
            if (m_LastSong != key || m_LastTracks is null || (instrumental ? m_LastTracks.Instrumental : m_LastTracks.Voices) is null)
            {
                var renders = cache?.RenderCount;
                m_LastTracks = cache?.GetTracks(description, tempo) ?? SongAudioRenderer.RenderSong(description, tempo: tempo);
                m_LastSong = key;

                // Rendering a song leaves a hundred megabytes and more of scratch on the large-object
                // heap, which the collector would leave standing, committed, for several songs; it is
                // given back to the system now, while the song is being set up. Only a compacting
                // collection gives it back: one that sweeps, or one in the background, leaves it
                // committed (60 MB more in the match that follows). Tracks read from the cache go
                // straight into their own buffers and leave nothing to collect.
                if (renders is null || cache!.RenderCount != renders)
                {
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                }
            }

            var clip = instrumental ? m_LastTracks.Instrumental : m_LastTracks.Voices;
            m_LastTracks = instrumental ? m_LastTracks with { Instrumental = null } : m_LastTracks with { Voices = null };
            if (m_LastTracks.Instrumental is null && m_LastTracks.Voices is null)
            {
                m_LastTracks = null;
                m_LastSong = null;
            }

            return clip;
        }
    }
}
