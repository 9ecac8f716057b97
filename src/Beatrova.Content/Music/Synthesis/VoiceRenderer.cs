using System.Buffers;
using Beatrova.Platform.Audio;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// Renders both singers into one vocal track: the opponent to the left, the player to the
/// right, as they stand on the stage. Phrases render in parallel, alternate phrases in
/// two waves, because a phrase's release may reach into the next phrase but never the one after.
/// </summary>
internal static class VoiceRenderer
{
    /// <summary>Both singers, or only <paramref name="only"/>'s phrases (to hear one voice on its own).</summary>
    public static AudioClip Render(SongScore score, string name, MixBus? reuse, out MixReport report, VocalSide? only = null)
    {
        var bus = reuse ?? new MixBus(score.TotalFrames);
        var phrases = score.Phrases;

        // Scratch of this render only, as in the band's render.
        var pool = ArrayPool<float>.Create();
        for (var wave = 0; wave < 2; wave++)
        {
            var first = wave;
            Parallel.For(0, (phrases.Count - first + 1) / 2, i =>
            {
                var phrase = phrases[first + (2 * i)];
                if (phrase.NoteCount == 0 || (only is { } side && phrase.Side != side))
                {
                    return;
                }

                var notes = new VocalNote[phrase.NoteCount];
                for (var k = 0; k < notes.Length; k++)
                {
                    notes[k] = score.VocalNotes[phrase.FirstNote + k];
                }

                var opponent = phrase.Side == VocalSide.Opponent;
                var singer = opponent ? Singer.Opponent : Singer.Player;
                var seed = SplitMix64.ForItem(score.Description.Seed, "voice", phrase.Index).NextSeed32();
                var track = SungPhraseBuilder.Build(notes, score.Clock, singer, seed, out var origin);
                var buffer = pool.Rent(track.Samples);
                try
                {
                    var dst = buffer.AsSpan(0, track.Samples);
                    VocalTract.Render(track, singer, dst, seed);
                    bus.AddMono(origin, dst, opponent ? 1f : 1.5f, opponent ? -0.3f : 0.3f, 0.16f, (float)score.Description.Vocals.Echo, default);
                }
                finally
                {
                    pool.Return(buffer);
                }
            });
        }

        var settings = new MasterSettings(
            HighPassHz: 110,
            TargetLufs: -18f,
            Ceiling: 0.34f,
            MaxGain: 40f,
            ReverbSize: 0.8f,
            ReverbSeconds: 1.3f,
            ReverbDamp: 0.45f,
            ReverbWet: 0.3f,
            DelayFrames: (int)MusicalClock.FramesOf(score.Clock.StepSeconds * 3),
            PresenceDb: 2f,
            AirHz: 15000,
            TargetCorrelation: 0.85f,
            DelayFeedback: 0.3f,
            DelayWet: 0.6f);
        return MasterBus.Finish(name, bus, settings, out report);
    }
}
