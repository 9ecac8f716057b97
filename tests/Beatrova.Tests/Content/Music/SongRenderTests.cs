/*
 * Listens to the rendered short song and checks it against the score and chart it came from: onset
 * times, pitch, level, silence and the drum grid. The render comes from a shared fixture, so the
 * tests only read it; changing its arrays would upset the others. Detection on audio is never
 * perfect, so several checks allow a small share of misses. Only the last test renders anew, to
 * compare whole tracks.
 */
using Beatrova.Content.Music;
using Beatrova.Content.Music.Analysis;

namespace Beatrova.Tests.Content.Music;

public sealed class SongRenderTests(RenderedShortSong song) : IClassFixture<RenderedShortSong>
{
    /// <summary>
    /// In seconds, like the onset times it is compared with.
    /// </summary>
    private const double Tolerance = 0.025;

    [Fact]
    public void EveryChartEventHasASungOnsetWithin25Ms()
    {
        // Chart times are in milliseconds. Notes that share a time need only one sung onset, so
        // duplicates are dropped.
        var times = song.Chart.Notes.SelectMany(s => s.SectionNotes).Select(e => e.TimeMs / 1000).Distinct().ToList();
        // With no or few events the check below would pass without proving anything.
        Assert.True(times.Count > 30, $"the short song should chart plenty of syllables, not {times.Count}");
        var missed = times.Where(t => !song.VoiceOnsets.Any(o => Math.Abs(o - t) <= Tolerance)).ToList();
        Assert.True(missed.Count == 0, $"no sung onset within 25 ms of {string.Join(", ", missed.Select(t => $"{t:0.000} s"))}");
    }

    [Fact]
    public void DetectedVocalOnsetsBelongToSyllables()
    {
        // A syllable's consonant leads in up to 70 ms before its vowel; anything else is a stray attack.
        var notes = song.Score.VocalNotes.Select(n => song.Score.Clock.SecondsAt(n.Step)).ToList();
        // The window is lopsided: 80 ms ahead for the consonant with a little room to spare, but
        // only 25 ms behind.
        var stray = song.VoiceOnsets.Where(o => !notes.Any(t => o >= t - 0.08 && o <= t + Tolerance)).ToList();
        // One stray in twenty is let through; whole-number division makes that none at all below
        // twenty onsets.
        Assert.True(stray.Count <= song.VoiceOnsets.Count / 20, $"stray onsets at {string.Join(", ", stray.Select(t => $"{t:0.000}"))}");
    }

    [Fact]
    public void TheVocalsCarryAsMuchPresenceAsSpeech()
    {
        var samples = song.Voices.Samples;
        var left = new float[song.Voices.SampleFrames];
        var right = new float[left.Length];
        // Samples are interleaved left and right, and dividing by 32768 brings 16-bit values to
        // the range from -1 to 1.
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = samples[2 * i] / 32768f;
            right[i] = samples[(2 * i) + 1] / 32768f;
        }

        var gap = SpeechPresence.ShareDb(left, right) - SpeechPresence.ReferenceShareDb;
        // The reference is pinned as well, so that shifting it cannot make a wrong mix pass the
        // next line.
        Assert.InRange(SpeechPresence.ReferenceShareDb, -13, -12);
        Assert.InRange(gap, -SpeechPresence.BoundDb, SpeechPresence.BoundDb);
    }

    [Fact]
    public void EachSingerSingsTheWrittenPitch()
    {
        var clock = song.Score.Clock;
        // Three steps last 0.3 s, which leaves room for a pitch reading shortly after the onset.
        var held = song.Score.VocalNotes.Where(n => n.Length >= 3).ToList();
        Assert.Contains(held, n => n.Side == VocalSide.Opponent);
        Assert.Contains(held, n => n.Side == VocalSide.Player);
        var off = new List<string>();
        foreach (var n in held)
        {
            // After the scoop has settled and before the vibrato grows.
            var hz = AudioAnalysis.Pitch(song.VoicesMono, clock.SecondsAt(n.Step) + 0.08, 0.05);
            // MIDI note 69 is 440 Hz and twelve semitones double it, so note 57 should read 220
            // Hz.
            var expected = 440 * Math.Pow(2, (n.Midi - 69) / 12.0);
            // The ratio is turned into semitones, so the same 0.6 limit applies to high and low
            // notes alike.
            if (Math.Abs(12 * Math.Log2(hz / expected)) > 0.6)
            {
                off.Add($"{n.Side} step {n.Step}: {hz:0} Hz for {expected:0} Hz");
            }
        }

        Assert.True(off.Count <= held.Count / 10, string.Join("; ", off));
        Assert.True(
            held.Where(n => n.Side == VocalSide.Opponent).Average(n => n.Midi) > held.Where(n => n.Side == VocalSide.Player).Average(n => n.Midi) + 6,
            "the opponent's bright voice sings well above the player's low voice");
    }

    [Fact]
    public void TracksAreFiniteFullLengthAndNeverReachFullScale()
    {
        foreach (var (clip, report, ceiling) in new[] { (song.Instrumental, song.InstrumentalReport, 0.54), (song.Voices, song.VoicesReport, 0.34) })
        {
            Assert.Equal(0, report.NonFinite);
            Assert.Equal(song.Score.TotalFrames, clip.SampleFrames);
            Assert.Equal((44100, 2), (clip.SampleRate, clip.Channels));
            var peak = AudioAnalysis.PeakSample(clip);
            // The lower bound catches a track that is all but silent. The upper one is the track's
            // ceiling in 16-bit units, 17695 for the instrumental and 11141 for the voices, with
            // one unit for rounding.
            Assert.InRange(peak, 3000, (int)(ceiling * 32767) + 1);
        }

        // Both tracks play at once in a match: together they must stay below full scale too.
        var inst = song.Instrumental.Samples;
        var voices = song.Voices.Samples;
        var sumPeak = 0;
        // Both clips were found to have the same number of frames and channels above, so one index
        // serves both.
        for (var i = 0; i < inst.Length; i++)
        {
            sumPeak = Math.Max(sumPeak, Math.Abs(inst[i] + voices[i]));
        }

        Assert.True(sumPeak < 32767, $"instrumental plus vocals peak at {sumPeak}");
    }

    [Fact]
    public void InstrumentalHitsLandOnTheSongsGrid()
    {
        var mono = AudioAnalysis.Mono(song.Instrumental);
        var clock = song.Score.Clock;
        // Takes the distance to the nearest grid line: 1.207 s on a 0.1 s grid is 7 ms from 1.2
        // and passes. Random hits would pass about 24 times in 100, far from the nine in ten asked
        // for below.
        static bool OnGrid(double t, double step) => Math.Abs(t - (Math.Round(t / step) * step)) <= 0.012;

        // Hats and snares: the top band shows every drum attack sharply.
        var low = AudioAnalysis.LowPass(mono, 5000);
        // Taking the low-passed signal away leaves the band above it, where bass and pads weigh
        // little.
        var high = mono.Select((x, i) => x - low[i]).ToArray();
        var attacks = AudioAnalysis.Onsets(high, riseDb: 6, floorDb: 30);
        var offGrid = attacks.Where(t => !OnGrid(t, clock.StepSeconds)).ToList();
        // Enough attacks for the share off the grid to mean something (the kits' cymbals are
        // low-passed and played a little loose, so fewer of them stand out than on a machine).
        Assert.True(attacks.Count >= 30, $"only {attacks.Count} drum attacks found");
        Assert.True(offGrid.Count <= attacks.Count / 10, $"{offGrid.Count} of {attacks.Count} attacks off the grid, at {string.Join(", ", offGrid.Select(o => $"{o:0.000}"))}");

        // Every beat of the verse (bars 1 to 8) carries the kick's click.
        var beats = Enumerable.Range(4, 32).Select(b => clock.SecondsAt(b * 4)).ToList();
        var unheard = beats.Where(t => !attacks.Any(o => Math.Abs(o - t) <= 0.012)).ToList();
        Assert.True(unheard.Count <= 1, $"no attack on the beat at {string.Join(", ", unheard.Select(t => $"{t:0.000}"))}");
    }

    [Fact]
    public void VoicesAreSilentWhereNobodySings()
    {
        var bar = song.Score.Clock.BarSeconds;
        // The window stops 0.1 s short of the verse because the first syllable's consonant may
        // sound ahead of its beat.
        Assert.True(AudioAnalysis.RmsDb(song.VoicesMono, 0, bar - 0.1) < -80, "the intro bar carries no vocals");
        Assert.True(AudioAnalysis.RmsDb(song.VoicesMono, bar, 8 * bar) > -35, "the verse is sung");
    }

    [Fact]
    public void RenderingIsDeterministicAndFollowsTheSeed()
    {
        // This starts from the description instead of the shared score, so composing has to be
        // repeatable as well as rendering.
        var again = SongAudioRenderer.RenderVoices(ShortSong.Description);
        Assert.True(again.Samples.SequenceEqual(song.Voices.Samples), "a second render of the same description differs");
        var other = SongAudioRenderer.RenderVoices(ShortSong.Description with { Seed = ShortSong.Description.Seed + 1 });
        Assert.False(other.Samples.SequenceEqual(song.Voices.Samples), "another seed should write another song");
    }
}
