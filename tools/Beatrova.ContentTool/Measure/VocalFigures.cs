/*
 * Measures the vocals of one song at a time, partly from the rendered vocal track in the take and
 * partly from two extra renders, one for each singer. Song is an iterator, so each step runs only
 * as the caller asks for the next figure, and the singer renders start after the first three.
 * Mono, Envelope and Bands reduce those renders to signals and band levels that can be compared.
 * Nothing is kept between songs, so the catalogue pass adds no figures.
 */
using Beatrova.Content.Music;
using Beatrova.Content.Music.Analysis;

namespace Beatrova.ContentTool.Measure;

/// <summary>
/// The sung words as heard: the vocal track's presence band against speech, the Hard chart's
/// notes that sit on a sung onset in the rendered vocals, and how far apart the two singers are
/// in pitch and in timbre (each singer rendered alone).
/// </summary>
internal sealed class VocalFigures : IFigureSet
{
    /// <summary>Least gap between the singers' median pitches.</summary>
    public const double PitchGapSemitones = 5;

    /// <summary>Least mean difference of the singers' spectral envelopes, levels matched.</summary>
    public const double TimbreDb = 2;

    /// <summary>Share of Hard's notes with a sung onset within 25 ms.</summary>
    public const double OnOnsetPercent = 95;

    public IEnumerable<MeasuredFigure> Song(SongTake take)
    {
        var share = SpeechPresence.ShareDb(take.VoicesLeft, take.VoicesRight);
        var gap = share - SpeechPresence.ReferenceShareDb;
        yield return new MeasuredFigure(take.Name, "vocal presence band vs speech", gap, "dB", Min: -SpeechPresence.BoundDb, Max: SpeechPresence.BoundDb, Format: "+0.0;-0.0;0.0",
            Detail: $"1.4-5.7 kHz holds {share:0.0} dB of the vocals, {SpeechPresence.ReferenceShareDb:0.0} dB of speech");

        var mono = new float[take.VoicesLeft.Length];
        for (var i = 0; i < mono.Length; i++)
        {
            mono[i] = 0.5f * (take.VoicesLeft[i] + take.VoicesRight[i]);
        }

        var onsets = OnsetDetector.Detect(mono);
        // Times become seconds to match the onsets. Notes struck together count once, and the sort
        // is what lets the sweep below move forward only.
        var times = ChartGenerator.Generate(take.Score, ChartLevel.Hard).Notes.SelectMany(s => s.SectionNotes).Select(e => e.TimeMs / 1000).Distinct().Order().ToList();
        var on = 0;
        var o = 0;
        foreach (var t in times)
        {
            // An onset more than 25 ms before this note is too early for later notes as well, so
            // it is dropped for good. A matching onset stays and can serve the next note too. With
            // onsets at 1.00 and 1.50, a note at 1.02 counts; one at 1.04 drops the first onset
            // and misses the second.
            while (o < onsets.Count && onsets[o] < t - 0.025)
            {
                o++;
            }

            on += o < onsets.Count && onsets[o] <= t + 0.025 ? 1 : 0;
        }

        // With no notes the divisor becomes 1 and the figure 0 %, which misses its bound.
        yield return new MeasuredFigure(take.Name, "Hard notes on a sung onset (25 ms)", 100.0 * on / Math.Max(1, times.Count), "%", Min: OnOnsetPercent, Format: "0.0", Detail: $"{on} of {times.Count}");

        var notes = take.Score.VocalNotes;
        var stressed = notes.Where(n => n.Syllable.Stressed).ToList();
        var light = notes.Where(n => !n.Syllable.Stressed).ToList();
        // Even steps are eighths and multiples of 4 are beats, so step 6 counts for the eighths
        // but not for the beats. Without a bound, this figure can't fail the run.
        yield return new MeasuredFigure(take.Name, "stressed syllables on the eighths", 100.0 * stressed.Count(n => n.Step % 2 == 0) / Math.Max(1, stressed.Count), "%", Format: "0",
            Detail: $"on beats {100.0 * stressed.Count(n => n.Step % 4 == 0) / Math.Max(1, stressed.Count):0} %; light syllables on beats {100.0 * light.Count(n => n.Step % 4 == 0) / Math.Max(1, light.Count):0} %");

        var opponent = Mono(SongAudioRenderer.RenderSinger(take.Description, VocalSide.Opponent));
        var player = Mono(SongAudioRenderer.RenderSinger(take.Description, VocalSide.Player));
        var high = PitchTrack.Median(PitchTrack.Midi(opponent));
        var low = PitchTrack.Median(PitchTrack.Midi(player));
        // The difference is signed: the opponent has to be the higher singer. A player 5 semitones
        // above gives -5 and misses.
        yield return new MeasuredFigure(take.Name, "singers' median pitch apart", high - low, "semitones", Min: PitchGapSemitones, Format: "0.0", Detail: $"opponent {high:0.0}, player {low:0.0} (MIDI)");
        yield return new MeasuredFigure(take.Name, "singers' timbre apart", Envelope(opponent, player), "dB", Min: TimbreDb, Format: "0.0", Detail: "mean level difference in sixth-octave bands, 250 Hz-8 kHz");
    }

    public IEnumerable<MeasuredFigure> Catalogue() => [];

    private static float[] Mono(Beatrova.Platform.Audio.AudioClip clip)
    {
        var s = clip.Samples;
        var mono = new float[clip.SampleFrames];
        for (var i = 0; i < mono.Length; i++)
        {
            // Dividing by 65536 averages the two channels and scales to ±1 in one step: 16384 and
            // 0 give 0.25. The indexing needs a stereo clip.
            mono[i] = (s[2 * i] + s[(2 * i) + 1]) / 65536f;
        }

        return mono;
    }

    /// <summary>Mean absolute difference of two signals' long-term band levels, each normalised to its mean.</summary>
    private static double Envelope(float[] a, float[] b)
    {
        var la = Bands(a);
        var lb = Bands(b);
        var ma = la.Average();
        var mb = lb.Average();
        // Subtracting each signal's own mean cancels plain loudness: doubling the amplitude lifts
        // the bands by about 6 dB alike and leaves the result near 0.
        return la.Zip(lb).Average(p => Math.Abs((p.First - ma) - (p.Second - mb)));
    }

    private static double[] Bands(float[] x)
    {
        const int size = 4096;
        // Six edges to the octave over five octaves: i = 30 gives exactly 8000 Hz, so there are 31
        // edges and 30 bands.
        var edges = Enumerable.Range(0, 31).Select(i => 250 * Math.Pow(2, i / 6.0)).TakeWhile(hz => hz <= 8000).ToArray();
        var power = new double[edges.Length - 1];
        var re = new double[size];
        var im = new double[size];
        var bins = new double[(size / 2) + 1];
        // Blocks don't overlap, and a tail shorter than 4096 samples is left out.
        for (var start = 0; start + size <= x.Length; start += size)
        {
            Fft.PowerSpectrum(x.AsSpan(start, size), re, im, bins);
            for (var k = 1; k < bins.Length; k++)
            {
                var hz = k * (double)MusicalClock.SampleRate / size;
                for (var band = 0; band < power.Length; band++)
                {
                    // The upper edge is exclusive, so a bin lying on an edge is counted once, in
                    // the higher band. Bins below 250 Hz or from 8000 Hz up fall in no band.
                    if (hz >= edges[band] && hz < edges[band + 1])
                    {
                        power[band] += bins[k];
                    }
                }
            }
        }

        // The small term keeps the logarithm finite: a band without power reads -200 dB.
        return [.. power.Select(p => 10 * Math.Log10(p + 1e-20))];
    }
}
