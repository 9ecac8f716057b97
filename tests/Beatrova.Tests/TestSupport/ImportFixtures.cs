using System.Diagnostics;
using System.Globalization;
using System.Text;
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// Songs to import, made here: a tone our own code renders (with a click on every note, so a
/// decoder's delay can be measured), and charts of the three formats written for it, each with
/// the same notes: four a bar at 120 BPM from 1 s on, LEFT DOWN UP RIGHT in turn.
/// </summary>
public static class ImportFixtures
{
    public const int Rate = 44100;

    /// <summary>Milliseconds of the fixture's notes.</summary>
    public static IReadOnlyList<double> NoteTimes(int count) => [.. Enumerable.Range(0, count).Select(i => 1000.0 + (i * 500))];

    /// <summary>A quiet stereo tone of <paramref name="seconds"/> with a loud click at each of <paramref name="clicksMs"/>, as a WAV file.</summary>
    public static byte[] ToneWav(double seconds, IEnumerable<double>? clicksMs = null)
    {
        var frames = (int)(seconds * Rate);
        var clip = AudioClip.Create("tone", Rate, 2, frames);
        var samples = clip.WritableSamples;
        for (var i = 0; i < frames; i++)
        {
            var v = (short)(3000 * Math.Sin(2 * Math.PI * 440 * i / Rate));
            samples[2 * i] = v;
            samples[(2 * i) + 1] = v;
        }

        foreach (var ms in clicksMs ?? [])
        {
            var at = (int)Math.Round(ms * Rate / 1000);
            for (var k = 0; k < 8 && at + k < frames; k++)
            {
                samples[2 * (at + k)] = 30000;
                samples[(2 * (at + k)) + 1] = 30000;
            }
        }

        return clip.Wav.ToArray();
    }

    /// <summary>Where the first loud click of a decoded clip is, in milliseconds.</summary>
    public static double FirstClickMs(AudioClip clip)
    {
        var samples = clip.Samples;
        for (var i = 0; i < clip.SampleFrames; i++)
        {
            if (samples[i * clip.Channels] > 20000)
            {
                return i * 1000.0 / clip.SampleRate;
            }
        }

        return double.NaN;
    }

    /// <summary>An .sm chart of <paramref name="count"/> notes (beat 0 at +1 s by its offset) plus a double chart that is refused.</summary>
    public static string Sm(string title, string audio, int count)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"#TITLE:{title};\n#ARTIST:Our Own;\n#MUSIC:{audio};\n#OFFSET:-1.000;\n#BPMS:0.000=120.000;\n");
        sb.Append("#NOTES:\n     dance-single:\n     :\n     Hard:\n     6:\n     :\n");
        var measures = (count + 3) / 4;
        for (var m = 0; m < measures; m++)
        {
            for (var r = 0; r < 4; r++)
            {
                var i = (m * 4) + r;
                sb.Append(i < count ? new string('0', r) + "1" + new string('0', 3 - r) : "0000").Append('\n');
            }

            sb.Append(m + 1 < measures ? ",\n" : ";\n");
        }

        sb.Append("#NOTES:\n     dance-double:\n     :\n     Medium:\n     4:\n     :\n10000000\n;\n");
        return sb.ToString();
    }

    public static string Osu(string title, string audio, int count, int keys = 4)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"osu file format v14\n\n[General]\nAudioFilename: {audio}\nAudioLeadIn: 0\nMode: 3\n\n[Metadata]\nTitle:{title}\nArtist:Our Own\nCreator:Us\nVersion:Normal\n\n");
        sb.Append(CultureInfo.InvariantCulture, $"[Difficulty]\nCircleSize:{keys}\nOverallDifficulty:7\n\n[TimingPoints]\n1000,500,4,1,0,100,1,0\n\n[HitObjects]\n");
        var times = NoteTimes(count);
        for (var i = 0; i < count; i++)
        {
            // Every other note a hold: read as a tap at its start.
            var x = 64 + (128 * (i % 4));
            if (i % 2 == 0)
            {
                sb.Append(CultureInfo.InvariantCulture, $"{x},192,{times[i]},1,0,0:0:0:0:\n");
            }
            else
            {
                sb.Append(CultureInfo.InvariantCulture, $"{x},192,{times[i]},128,0,{times[i] + 250}:0:0:0:0:\n");
            }
        }

        return sb.ToString();
    }

    public static string Qua(string title, string audio, int count)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"AudioFile: {audio}\nMode: Keys4\nTitle: {title}\nArtist: Our Own\nCreator: Us\nDifficultyName: Easy\nTimingPoints:\n- StartTime: 1000\n  Bpm: 120\nHitObjects:\n");
        var times = NoteTimes(count);
        for (var i = 0; i < count; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"- StartTime: {times[i]}\n  Lane: {(i % 4) + 1}\n  KeySounds: []\n");
        }

        return sb.ToString();
    }

    /// <summary>A folder of three songs, one per format, each with WAV audio of <paramref name="seconds"/> (clicks on the notes).</summary>
    public static void WritePack(string folder, double seconds = 8, int count = 8)
    {
        var wav = ToneWav(seconds, NoteTimes(count));
        foreach (var (dir, chart, text) in new[]
        {
            ("Steps", "steps.sm", Sm("Tone Steps", "tone.wav", count)),
            ("Keys", "keys.osu", Osu("Tone Keys", "tone.wav", count)),
            ("Lanes", "lanes.qua", Qua("Tone Lanes", "tone.wav", count)),
        })
        {
            Directory.CreateDirectory(Path.Combine(folder, dir));
            File.WriteAllText(Path.Combine(folder, dir, chart), text);
            File.WriteAllBytes(Path.Combine(folder, dir, "tone.wav"), wav);
        }
    }

    /// <summary>Encodes a WAV file with oggenc (".ogg") or lame (".mp3"); they come from the system's packages.</summary>
    public static void Encode(string wavPath, string outPath)
    {
        var ogg = outPath.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(ogg ? "oggenc" : "lame") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in ogg ? new[] { "-Q", "-o", outPath, wavPath } : ["--quiet", wavPath, outPath])
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the encoder did not start");
        process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(60_000) || process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{start.FileName} failed: {error}");
        }
    }
}
