using System.Security.Cryptography;
using System.Text;

namespace Beatrova.Game.SongData.Import;

/// <summary>
/// One four-key chart read from a community chart file: what the song lists show, where its
/// audio is, and its notes in time order (holds and rolls as taps at their heads).
/// </summary>
public sealed record ImportedChart
{
    /// <summary>The chart file's name, e.g. "Song.sm".</summary>
    public required string FileName { get; init; }

    /// <summary>"sm", "ssc", "osu" or "qua".</summary>
    public required string Format { get; init; }

    public required string Title { get; init; }

    public required string Artist { get; init; }

    /// <summary>The difficulty's name as the file gives it ("Hard", "Insane", "Edit: Stamina").</summary>
    public required string Difficulty { get; init; }

    /// <summary>The file's numeric rating of the difficulty, when it has one.</summary>
    public int? Meter { get; init; }

    /// <summary>The audio file as the chart names it, relative to the chart's folder.</summary>
    public required string AudioFile { get; init; }

    /// <summary>The notes, in time order (lane order within one time).</summary>
    public required IReadOnlyList<ImportedNote> Notes { get; init; }

    /// <summary>The chart's key for scores and replays: a hash of the chart's text, so an edited chart starts afresh.</summary>
    public required string ScoreKey { get; init; }

    /// <summary>Notes of the file at the same time on the same lane, played once.</summary>
    public int MergedNotes { get; init; }

    /// <summary>What every chart key begins with: no catalogue song's name does.</summary>
    public const string KeyPrefix = "chart:";

    /// <summary>The key of chart number <paramref name="index"/> of a file with this text.</summary>
    public static string KeyOf(string fileText, int index)
    {
        var bytes = Encoding.UTF8.GetBytes(fileText + "\0" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return KeyPrefix + Convert.ToHexStringLower(SHA256.HashData(bytes))[..32];
    }
}
