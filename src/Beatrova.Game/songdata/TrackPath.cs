using System.Globalization;

namespace Beatrova.Game.SongData;

/// <summary>
/// The resource paths of a song's two tracks, "Sounds/&lt;song&gt;/Inst" and "Sounds/&lt;song&gt;/Voices".
/// The song played at another tempo (practice) has tracks of its own, rendered again from its
/// score at that tempo: "Inst@85" and "Voices@85" at 85 % of the song's tempo.
/// </summary>
public static class TrackPath
{
    public const string Folder = "Sounds";

    public const string Instrumental = "Inst";

    public const string Vocals = "Voices";

    /// <summary>The song's own tempo, in percent.</summary>
    public const int SongTempo = 100;

    /// <summary>The slowest and fastest tempo (percent) a track path may ask for.</summary>
    public const int MinTempo = 25;

    public const int MaxTempo = 400;

    public static string For(string song, string track, int tempoPercent = SongTempo) =>
        tempoPercent == SongTempo
            ? Folder + "/" + song + "/" + track
            : Folder + "/" + song + "/" + track + "@" + tempoPercent.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a track path (letter case ignored): the song's name as written there, whether it is the
    /// instrumental (else the vocals) and the tempo in percent. False for any other path.
    /// </summary>
    public static bool TryParse(string path, out string song, out bool isInstrumental, out int tempoPercent)
    {
        song = "";
        isInstrumental = false;
        tempoPercent = SongTempo;
        var parts = path.Replace('\\', '/').Split('/');
        if (parts.Length != 3 || !parts[0].Equals(Folder, StringComparison.OrdinalIgnoreCase) || parts[1].Length == 0)
        {
            return false;
        }

        var track = parts[2];
        var at = track.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0)
        {
            if (!int.TryParse(track.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out tempoPercent)
                || tempoPercent < MinTempo || tempoPercent > MaxTempo)
            {
                return false;
            }

            track = track[..at];
        }

        isInstrumental = track.Equals(Instrumental, StringComparison.OrdinalIgnoreCase);
        if (!isInstrumental && !track.Equals(Vocals, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        song = parts[1];
        return true;
    }
}
