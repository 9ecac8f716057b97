/*
 * Measures the voices themselves, away from any song. A single long note is built into a phrase
 * track, rendered for one singer, and then examined for vibrato rate or spectral balance. Note,
 * vowel and random seeds are the same for both singers, so a difference in the sound comes from
 * the singer. The last test compares the singers' settings without rendering.
 */
using Beatrova.Content.Music;
using Beatrova.Content.Music.Lyrics;
using Beatrova.Content.Music.Synthesis;

namespace Beatrova.Tests.Content.Music.Synthesis;

/// <summary>The two singers as heard: one held "ah" each, on the same note.</summary>
public sealed class SingerTests
{
    /// <summary>
    /// MIDI note 57 is the A at 220 Hz.
    /// </summary>
    private const int Midi = 57;
    private const double Onset = 0.5;

    private static float[] HeldAh(Singer singer)
    {
        // Two seconds of "ah" at 60 BPM: step 2 is half a second in.
        var clock = new MusicalClock(60);
        // The note starts on step 2 and lasts 8 steps of 0.25 s, so it is held from 0.5 to 2.5 s.
        // Its side stays the same for both singers; the singer passed below decides the voice.
        var notes = new List<VocalNote> { new(2, 8, Midi, VocalSide.Opponent, Pronunciation.Word("ah")[0], false, 0) };
        var track = SungPhraseBuilder.Build(notes, clock, singer, 5, out var origin);
        // The track starts at its origin, so leaving that many samples empty makes a position in
        // the array equal to time on the clock.
        var samples = new float[(int)origin + track.Samples];
        VocalTract.Render(track, singer, samples.AsSpan((int)origin), 9);
        return samples;
    }

    /// <summary>Vibrato rate: crossings of the pitch track's mean over the held part, in Hz.</summary>
    private static double VibratoHz(float[] mono)
    {
        var hz = 440 * Math.Pow(2, (Midi - 69) / 12.0);
        // 120 readings 10 ms apart run from 1.2 to 2.39 s, after the onset and before the note
        // ends.
        var times = Enumerable.Range(0, 120).Select(i => Onset + 0.7 + (i * 0.01)).ToList();
        // Searching within a tenth of the written pitch keeps the detector from jumping an octave.
        var pitch = times.Select(t => AudioAnalysis.Pitch(mono, t, 0.02, hz * 0.9, hz * 1.1)).ToList();
        var mean = pitch.Average();
        // The product is negative only when neighbouring readings lie on opposite sides of the
        // mean.
        var crossings = pitch.Zip(pitch.Skip(1)).Count(p => (p.First - mean) * (p.Second - mean) < 0);
        // Each cycle crosses the mean twice: 13 crossings in 1.19 s give about 5.5 Hz. One
        // crossing more or less shifts the result by 0.42 Hz, which is why the test allows 0.6.
        return crossings / 2.0 / (times[^1] - times[0]);
    }

    /// <summary>Centre of gravity of the spectrum, 200 Hz to 5 kHz, over the held part.</summary>
    private static double CentroidHz(float[] mono)
    {
        // At 44100 Hz this is about 0.19 s of sound, with spectrum lines some 5.4 Hz apart.
        const int n = 8192;
        var start = (int)((Onset + 0.4) * MusicalClock.SampleRate);
        var re = new double[n];
        var im = new double[n];
        var power = new double[(n / 2) + 1];
        Beatrova.Content.Music.Analysis.Fft.PowerSpectrum(mono.AsSpan(start, n), re, im, power);
        double sum = 0, weighted = 0;
        for (var k = 1; k < power.Length; k++)
        {
            var f = k * (double)MusicalClock.SampleRate / n;
            if (f is >= 200 and <= 5000)
            {
                sum += power[k];
                weighted += power[k] * f;
            }
        }

        // The mean frequency weighted by power, so overall loudness cancels out.
        return weighted / sum;
    }

    [Fact]
    public void TheOpponentsShorterTractSoundsBrighterOnTheSameNote()
    {
        var opponent = CentroidHz(HeldAh(Singer.Opponent));
        var player = CentroidHz(HeldAh(Singer.Player));
        Assert.True(opponent > player * 1.1, $"opponent's centroid {opponent:0} Hz, player's {player:0} Hz");
    }

    [Theory]
    [MemberData(nameof(Singers))]
    public void EachSingersVibratoIsHeardAtItsOwnRate(string name)
    {
        // The theory passes names rather than singers, and here the name is turned back into its
        // singer.
        var singer = name == Singer.Opponent.Name ? Singer.Opponent : Singer.Player;
        Assert.InRange(VibratoHz(HeldAh(singer)), singer.VibratoHz - 0.6, singer.VibratoHz + 0.6);
    }

    [Fact]
    public void TheSingersDifferInEveryPartOfTheVoice()
    {
        var (o, p) = (Singer.Opponent, Singer.Player);
        Assert.True(o.FormantScale / p.FormantScale > 1.15, "tract size");
        Assert.True(o.VibratoHz - p.VibratoHz > 0.5, "vibrato rate");
        Assert.True(o.Breath > 2 * p.Breath, "breath");
        Assert.NotEqual(o.RingHz, p.RingHz);
    }

    public static TheoryData<string> Singers => [Singer.Opponent.Name, Singer.Player.Name];
}
