/*
 * Measures the clips that MusicClips makes for the menus, the end of a game and the countdown.
 * Lengths, levels and pitch are taken from the audio, while the direction of the win and lose
 * tunes is read from their composed notes.
 */
using Beatrova.Content.Music;

namespace Beatrova.Tests.Content.Music;

public sealed class MusicClipsTests
{
    /// <summary>
    /// xUnit builds a new test object for each case, so no case sees clips made for another.
    /// </summary>
    private readonly MusicClips m_Clips = new();

    [Theory]
    [InlineData(MusicClips.MenuIndex, 60, 120)]
    [InlineData(MusicClips.UnusedIndex, 5, 20)]
    [InlineData(MusicClips.WinIndex, 5, 15)]
    [InlineData(MusicClips.LoseIndex, 5, 15)]
    public void BackgroundClipsAreMusicOfTheirLength(int index, double min, double max)
    {
        var clip = m_Clips.Background(index);
        Assert.InRange(clip.Length, min, max);
        var mono = AudioAnalysis.Mono(clip);
        // The window starts at 0.5 s and is at most Length - 1 long, so it ends at least half a
        // second before the clip does.
        Assert.True(AudioAnalysis.RmsDb(mono, 0.5, Math.Min(4, clip.Length - 1)) > -40, "audible");
        // The upper limit lies one below the 16-bit maximum of 32767, so a clip that reaches full
        // scale fails.
        Assert.InRange(AudioAnalysis.PeakSample(clip), 1000, 32766);
    }

    [Fact]
    public void TheWinMusicRisesAndTheLoseMusicFalls()
    {
        var win = SongComposer.Compose(MusicClips.Win).Parts.Lead;
        var lose = SongComposer.Compose(MusicClips.Lose).Parts.Lead;
        Assert.True(win.Count >= 8 && lose.Count >= 6, "both jingles carry a tune");
        // MIDI numbers count semitones, so 12 is one octave.
        Assert.True(win[^1].Midi >= win[0].Midi + 12, "the win tune climbs an octave to its last note");
        Assert.True(lose[^1].Midi < lose[0].Midi, "the lose tune sinks");
        Assert.True(win.Zip(win.Skip(1)).All(p => p.First.Step + p.First.Length <= p.Second.Step), "the written tune plays one note at a time");
    }

    [Fact]
    public void TheStartVoicesAreFourSpokenWordsAndTheClick()
    {
        var voices = m_Clips.StartVoices();
        Assert.Equal(5, voices.Count);
        for (var i = 0; i < 4; i++)
        {
            var word = voices[i];
            Assert.InRange(word.Length, 0.3, 0.8);
            var mono = AudioAnalysis.Mono(word);
            // The word is scanned in windows of 10 ms. Taking one off the count keeps the last
            // window inside the clip: 0.5 s gives 49 windows.
            var loudest = Enumerable.Range(0, (int)(word.Length * 100) - 1).Max(k => AudioAnalysis.RmsDb(mono, k * 0.01, 0.01));
            // The start is the first window within 12 dB of the loudest, which passes over faint
            // noise before the word.
            var start = Enumerable.Range(0, 100).First(k => AudioAnalysis.RmsDb(mono, k * 0.01, 0.01) > loudest - 12) * 0.01;
            Assert.True(start < 0.15, $"word {i} starts promptly, not at {start:0.00} s");
            Assert.InRange(AudioAnalysis.PeakSample(word), 8000, 20000);
            var pitch = AudioAnalysis.Pitch(mono, 0.15, 0.04);
            Assert.InRange(pitch, 150, 400);
        }

        // Base64 text lets Distinct compare the audio by content, as arrays would be compared by
        // reference.
        Assert.Equal(4, voices.Take(4).Select(v => Convert.ToBase64String(v.Wav)).Distinct().Count());
        var click = voices[MusicClips.ClickIndex];
        Assert.InRange(click.Length, 0.01, 0.05);
        Assert.InRange(AudioAnalysis.PeakSample(click), 8000, 20000);
    }
}
