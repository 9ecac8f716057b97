using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;

namespace Beatrova.Game.Progress;

/// <summary>
/// The replay book's compact forms: the presses as bytes (a byte for the lane, down or up and the
/// source, then the time's change from the press before in whole microseconds, zigzag varint) in
/// base64; a digest over every field, so a row changed by anything but the game is told from one
/// of its own; and a fingerprint of a chart's playable events, so a replay is only run on the
/// chart it was played on.
/// </summary>
public static class ReplayCodec
{
    /// <summary>The form of the rows this code writes and reads.</summary>
    public const int Format = 1;

    /// <summary>More presses than any song takes: a row claiming more is not read.</summary>
    public const int MaxPresses = 200_000;

    /// <summary>Press times a replay may hold, in song seconds (the count-in is negative).</summary>
    public const double EarliestTime = -60;

    public const double LatestTime = 6 * 3600;

    /// <summary>A press time as the replay keeps it: to the microsecond.</summary>
    public static long Microseconds(double songTime) => (long)Math.Round(songTime * 1e6);

    public static string EncodePresses(IReadOnlyList<LanePress> presses)
    {
        ArgumentNullException.ThrowIfNull(presses);
        var bytes = new List<byte>((presses.Count * 4) + 8);
        var previous = 0L;
        foreach (var p in presses)
        {
            bytes.Add((byte)((int)p.Lane | (p.IsDown ? 4 : 0) | ((int)p.Source << 3)));
            var at = Microseconds(p.SongTime);
            WriteVarint(bytes, ZigZag(at - previous));
            previous = at;
        }

        return Convert.ToBase64String(bytes.ToArray());
    }

    /// <summary>The presses of <paramref name="text"/>, exactly <paramref name="count"/> of them; null and why when they do not read.</summary>
    public static LanePress[]? DecodePresses(string text, long count, out string? problem)
    {
        problem = null;
        if (count < 0 || count > MaxPresses)
        {
            problem = "it claims " + count.ToString(CultureInfo.InvariantCulture) + " presses";
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            problem = "its presses are not in the replay's form";
            return null;
        }

        var presses = new LanePress[count];
        var at = 0L;
        var i = 0;
        for (var n = 0; n < count; n++)
        {
            if (i >= bytes.Length)
            {
                problem = "its presses end early";
                return null;
            }

            var head = bytes[i++];
            var source = head >> 3;
            if (source > (int)PressSource.AUTO)
            {
                problem = "a press has no source the game knows";
                return null;
            }

            if (!TryReadVarint(bytes, ref i, out var delta))
            {
                problem = "a press's time does not read";
                return null;
            }

            at += UnZigZag(delta);
            var time = at / 1e6;
            if (time < EarliestTime || time > LatestTime)
            {
                problem = "a press lies outside any song";
                return null;
            }

            presses[n] = new LanePress((NotePos)(head & 3), (head & 4) != 0, time, (PressSource)source);
        }

        if (i != bytes.Length)
        {
            problem = "there is more after its last press";
            return null;
        }

        return presses;
    }

    /// <summary>
    /// A fingerprint of the chart as it plays: every kept event of every section, in order, with
    /// its side, time and lane. Two versions whose charts differ in anything that plays differ here.
    /// </summary>
    public static string ChartHash(Song song)
    {
        ArgumentNullException.ThrowIfNull(song);
        const ulong Prime = 1099511628211UL;
        var hash = 14695981039346656037UL;
        void Mix(ulong value)
        {
            for (var b = 0; b < 8; b++)
            {
                hash = (hash ^ ((value >> (8 * b)) & 0xFF)) * Prime;
            }
        }

        Mix((ulong)song.notes.Count);
        foreach (var section in song.notes)
        {
            Mix(section.mustHitSection ? 1UL : 0UL);
            Mix((ulong)section.sectionNotes.Count);
            foreach (var e in section.sectionNotes)
            {
                Mix((ulong)BitConverter.DoubleToInt64Bits(e.time));
                Mix((ulong)SectionNote.LaneOf(e.noteID));
            }
        }

        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>A digest of every field of a replay but its number, as the book writes them.</summary>
    public static string Digest(Replay r, string presses)
    {
        ArgumentNullException.ThrowIfNull(r);
        var text = string.Join(
            "\n",
            Format.ToString(CultureInfo.InvariantCulture),
            r.Song,
            r.Title,
            ((int)r.Mode).ToString(CultureInfo.InvariantCulture),
            ((int)r.PlayMode).ToString(CultureInfo.InvariantCulture),
            r.Week.ToString(CultureInfo.InvariantCulture),
            r.ChartHash,
            r.Version,
            r.AudioOffsetMs.ToString(CultureInfo.InvariantCulture),
            r.Seed.ToString(CultureInfo.InvariantCulture),
            r.StartMissTime.ToString(CultureInfo.InvariantCulture),
            r.StartMissRefill.ToString("R", CultureInfo.InvariantCulture),
            r.Presses.Count.ToString(CultureInfo.InvariantCulture),
            presses,
            string.Join(",", new[] { r.Perfect, r.Great, r.Cool, r.Bad, r.Miss, r.Player1Point, r.Player2Point, r.AutoPresses }.Select(v => v.ToString(CultureInfo.InvariantCulture))),
            r.Won ? "1" : "0",
            r.IsLoseMiss ? "1" : "0",
            Math.Round(r.Accuracy, 4).ToString("R", CultureInfo.InvariantCulture),
            r.PlayedAt);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];
    }

    private static ulong ZigZag(long v) => (ulong)((v << 1) ^ (v >> 63));

    private static long UnZigZag(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);

    private static void WriteVarint(List<byte> bytes, ulong v)
    {
        while (v >= 0x80)
        {
            bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }

        bytes.Add((byte)v);
    }

    private static bool TryReadVarint(byte[] bytes, ref int i, out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (i >= bytes.Length)
            {
                return false;
            }

            var b = bytes[i++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return true;
            }
        }

        return false;
    }
}
