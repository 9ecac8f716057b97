using Beatrova.Platform.Audio;

namespace Beatrova.Content.Music;

/// <summary>
/// Answers the game's song audio paths, "Sounds/&lt;song&gt;/Inst" and "Sounds/&lt;song&gt;/Voices"
/// (letter case ignored), with synthesised tracks. The resource store asks here only when no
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
        var parts = path.Replace('\\', '/').Split('/');
        if (parts.Length != 3 || !parts[0].Equals("Sounds", StringComparison.OrdinalIgnoreCase) || !library.TryGet(parts[1], out var description))
        {
            return null;
        }

        var instrumental = parts[2].Equals("Inst", StringComparison.OrdinalIgnoreCase);
        if (!instrumental && !parts[2].Equals("Voices", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        lock (m_Gate)
        {
            if (m_LastSong != description.SongName || m_LastTracks is null)
            {
                m_LastTracks = cache?.GetTracks(description) ?? SongAudioRenderer.RenderSong(description);
                m_LastSong = description.SongName;

                // Rendering (or reading) a song leaves a hundred megabytes and more of scratch on the
                // large-object heap, which the collector would leave standing, committed, for several
                // songs; it is given back to the system now, while the song is being set up.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }

            var clip = instrumental ? m_LastTracks.Instrumental : m_LastTracks.Voices;
            m_LastTracks = instrumental ? m_LastTracks with { Instrumental = null } : m_LastTracks with { Voices = null };
            if (m_LastTracks.Instrumental is null && m_LastTracks.Voices is null)
            {
                m_LastTracks = null;
                m_LastSong = null;
            }

            return clip ?? Load(path);
        }
    }
}
