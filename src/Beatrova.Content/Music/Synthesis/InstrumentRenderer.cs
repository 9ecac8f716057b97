/*
 * Turns a composed score into a finished audio clip by synthesising its notes into one shared mix
 * bus and then mastering that bus. Render prepares what every bar reads (drum kit, three duck
 * envelopes, notes grouped by bar), then runs the waves one after another. Each parallel iteration
 * rents its own scratch buffers and wraps them with the shared objects in a BarContext, whose
 * methods render a note, fill its duck gains and add it to the bus. Mastering comes last because
 * it needs the complete mix.
 */
using System.Buffers;
using Beatrova.Content.Music.Composition;
using Beatrova.Platform.Audio;

namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// Renders the band. Each bar renders the notes that start in it, straight into the track;
/// a note may ring into the next two bars, so bars three apart never overlap and every third
/// bar renders in parallel, in three waves.
/// </summary>
internal static class InstrumentRenderer
{
    /// <summary>
    /// Tied to maxFrames in Render: a note's own bar plus the two it may ring into make three.
    /// Letting notes ring for longer needs more waves, or bars of one wave would write to the same
    /// frames.
    /// </summary>
    private const int Waves = 3;

    public static AudioClip Render(SongScore score, string name, MixBus? reuse, out MixReport report)
    {
        var d = score.Description;
        var clock = score.Clock;
        var parts = score.Parts;
        // A bus passed in is taken as it stands; only a new one is sized here from the score.
        var bus = reuse ?? new MixBus(score.TotalFrames);
        var kit = DrumKit.Build(d);
        var kicks = parts.Drums.Where(h => h.Voice == DrumVoice.Kick).Select(h => clock.FrameAt(h.Step)).ToArray();
        var beat = clock.StepSeconds * 4;
        // The three envelopes share the kick times but differ in depth and recovery. With Duck at
        // 0.5 the pads dip by up to 0.5, the bass by 0.8, and lead and arpeggio by 0.25. The cap
        // of 0.9 keeps the bass gain at 0.1 or above.
        var duck = new DuckEnvelope(kicks, (float)d.Sound.Duck, beat * 0.8);
        var bassDuck = new DuckEnvelope(kicks, MathF.Min(0.9f, (float)d.Sound.Duck + 0.3f), beat * 0.6);
        var lightDuck = new DuckEnvelope(kicks, (float)d.Sound.Duck * 0.5f, beat * 0.6);
        // Two bars of frames, used both as the scratch buffer size and as the cap on synthesised
        // notes. A note on a step of bar 4 is thus cut off around the end of bar 6, before bar 7
        // of the same wave.
        var maxFrames = (int)(clock.FrameAt(2 * MusicalClock.StepsPerBar) + 1);

        var drums = ByBar(parts.Drums, h => h.Step, score.Bars.Count);
        var bass = ByBar(parts.Bass, n => n.Step, score.Bars.Count);
        var pads = ByBar(parts.Pads, n => n.Step, score.Bars.Count);
        var arp = ByBar(parts.Arp, n => n.Step, score.Bars.Count);
        var lead = ByBar(parts.Lead, n => n.Step, score.Bars.Count);

        // Scratch of this render only: the shared pool would keep a few megabytes per worker thread
        // standing after the song is made.
        var pool = ArrayPool<float>.Create(maxFrames, Environment.ProcessorCount * 3);

        for (var wave = 0; wave < Waves; wave++)
        {
            var first = wave;
            // The count is the remaining bars divided by three, rounded up. With 8 bars the waves
            // take 0, 3, 6, then 1, 4, 7, then 2, 5; with a single bar the later waves get a count
            // of 0. Parallel.For returns only when its iterations are done, which keeps the waves
            // apart.
            Parallel.For(0, (score.Bars.Count - first + Waves - 1) / Waves, i =>
            {
                var bar = first + (i * Waves);
                // Rented arrays can be longer than requested and hold old samples, so each voice
                // works on a slice of its own length. Notes of a bar reuse the same buffers in
                // turn, so each must be mixed into the bus before the next is rendered.
                var a = pool.Rent(maxFrames);
                var b = pool.Rent(maxFrames);
                var g = pool.Rent(maxFrames);
                try
                {
                    var ctx = new BarContext(score, bus, kit, duck, bassDuck, lightDuck, maxFrames, a, b, g);
                    foreach (var hit in drums[bar])
                    {
                        ctx.Drum(hit);
                    }

                    foreach (var n in bass[bar])
                    {
                        ctx.Bass(n);
                    }

                    foreach (var c in pads[bar])
                    {
                        ctx.Pad(c);
                    }

                    foreach (var n in arp[bar])
                    {
                        ctx.Lead(n, arp: true);
                    }

                    foreach (var n in lead[bar])
                    {
                        ctx.Lead(n, arp: false);
                    }
                }
                finally
                {
                    pool.Return(a);
                    pool.Return(b);
                    pool.Return(g);
                }
            });
        }

        var s = d.Sound;
        var k = kit.Design;
        // For Reverb from 0 to 1 the reverb time runs from 1.2 to 3.2 seconds. The delay is three
        // steps, or three quarters of a beat: 0.375 seconds when a step lasts 0.125.
        var settings = new MasterSettings(
            HighPassHz: 32,
            TargetLufs: -17.3f,
            Ceiling: 0.54f,
            MaxGain: 12f,
            ReverbSize: k.ReverbSize + (float)(0.6 * s.Reverb),
            ReverbSeconds: 1.2f + (float)(2.0 * s.Reverb),
            ReverbDamp: k.ReverbDamp,
            ReverbWet: 0.4f,
            DelayFrames: (int)MusicalClock.FramesOf(clock.StepSeconds * 3),
            DelayFeedback: 0.4f,
            DelayWet: (float)(0.3 + (0.7 * s.Delay)),
            LowShelfDb: k.LowShelfDb,
            PresenceDb: k.PresenceDb,
            AirHz: 16500,
            LowShelfHz: k.LowShelfHz,
            TargetCorrelation: 0.74f);
        return MasterBus.Finish(name, bus, settings, out report);
    }

    /// <summary>
    /// Groups items by the bar their step falls in, keeping their order within it. Bars without
    /// items get an empty list, so callers can loop without null checks; a step past the last bar
    /// throws.
    /// </summary>
    private static List<T>[] ByBar<T>(IReadOnlyList<T> items, Func<T, int> step, int bars)
    {
        var result = new List<T>[bars];
        for (var i = 0; i < bars; i++)
        {
            result[i] = [];
        }

        foreach (var item in items)
        {
            result[step(item) / MusicalClock.StepsPerBar].Add(item);
        }

        return result;
    }

    /// <summary>What one bar's render needs: the track, the sounds and its scratch buffers.</summary>
    private readonly struct BarContext(
        SongScore score,
        MixBus bus,
        DrumKit kit,
        DuckEnvelope duck,
        DuckEnvelope bassDuck,
        DuckEnvelope lightDuck,
        int maxFrames,
        float[] a,
        float[] b,
        float[] gains)
    {
        private SongSound Sound => score.Description.Sound;

        private MusicalClock Clock => score.Clock;

        /// <summary>
        /// Grid position plus a humanising offset, converted from milliseconds to frames. The
        /// offset can pull a hit early, so the clamp keeps one at the very start from landing
        /// before frame 0.
        /// </summary>
        private long HitFrame(int step, int voice) =>
            Math.Max(0, Clock.FrameAt(step) + MusicalClock.FramesOf(Humanizer.OffsetMs(score.Description, step, voice) / 1000));

        /// <summary>
        /// Mixes a ready-made kit sample, so no scratch buffer is needed, and passes default where
        /// the other parts pass duck gains. Kit width scales the pan positions, so a width of 0
        /// puts every drum in the centre.
        /// </summary>
        public void Drum(DrumHit hit)
        {
            var at = HitFrame(hit.Step, (int)hit.Voice);
            var v = hit.Velocity * Humanizer.Velocity(score.Description, hit.Step, (int)hit.Voice);
            var w = kit.Design.Width;
            switch (hit.Voice)
            {
                case DrumVoice.Kick:
                    bus.AddMono(at, kit.Kick, 0.85f * v, 0f, 0f, 0f, default);
                    break;
                case DrumVoice.Snare:
                    bus.AddMono(at, kit.Snare, 0.55f * v, 0.04f * w, 0.25f, 0f, default);
                    break;
                case DrumVoice.Clap:
                    bus.AddMono(at, kit.Clap, 0.5f * kit.Design.ClapLevel * v, -0.15f * w, 0.35f, 0.05f, default);
                    break;
                case DrumVoice.ClosedHat:
                    // The step's place within the beat picks one of four hat samples: step 6 gives
                    // index 2.
                    bus.AddMono(at, kit.Hats[hit.Step & 3], 0.32f * v, 0.45f * w, 0.06f, 0f, default);
                    break;
                case DrumVoice.OpenHat:
                    bus.AddMono(at, kit.OpenHat, 0.26f * v, -0.4f * w, 0.12f, 0f, default);
                    break;
                case DrumVoice.Crash:
                    // Two takes of the crash a little apart, one each side: a wide cymbal, not a point.
                    bus.AddMono(at, kit.Crash, 0.24f * v, -0.75f * w, 0.25f, 0f, default);
                    bus.AddMono(at + 331, kit.Crash, 0.2f * v, 0.75f * w, 0.25f, 0f, default);
                    break;
                case DrumVoice.Ride:
                    bus.AddMono(at, kit.Ride, 0.3f * v, -0.5f * w, 0.15f, 0f, default);
                    break;
                case DrumVoice.TomLow or DrumVoice.TomMid or DrumVoice.TomHigh:
                    // Relies on the three tom voices being consecutive in the enum and in the same
                    // order in kit.Toms. Indexes 0, 1 and 2 pan to -0.5, 0 and 0.5 times the
                    // width.
                    var tom = hit.Voice - DrumVoice.TomLow;
                    bus.AddMono(at, kit.Toms[tom], 0.55f * v, (tom - 1) * 0.5f * w, 0.3f, 0f, default);
                    break;
            }
        }

        public void Bass(ToneNote n)
        {
            var at = HitFrame(n.Step, 20);
            // Subtracting two grid frames gives the note's length at its actual position; the 10
            // ms taken off leaves a gap before a following note.
            var gate = (int)(Clock.FrameAt(n.Step + n.Length) - Clock.FrameAt(n.Step)) - (int)(0.01 * MusicalClock.SampleRate);
            // The floor of 64 matters for very short notes, where the 10 ms cut can leave a gate
            // near or below zero.
            var frames = Math.Min(maxFrames, BassVoice.Frames(Math.Max(gate, 64)));
            var dst = a.AsSpan(0, frames);
            // Seeding by song, part and step makes the draw independent of which thread renders
            // the bar, or when.
            var rng = SplitMix64.ForItem(score.Description.Seed, "bass", n.Step);
            BassVoice.Render(dst, Osc.Hz(n.Midi), gate, (float)Sound.BassCutoff, (float)Sound.Drive, (float)rng.NextDouble(), Sound.BassVoice);
            var g = gains.AsSpan(0, frames);
            // Gains are looked up from the note's absolute frame, so a kick in a later bar also
            // dips a note still ringing. Fill only reads the envelope, which lets parallel bars
            // share it.
            bassDuck.Fill(at, g);
            bus.AddMono(at, dst, 0.38f * n.Velocity, 0f, 0.02f, 0f, g);
        }

        /// <summary>
        /// Unlike the other parts, chords start exactly on the grid. Both scratch buffers are used,
        /// one for each side.
        /// </summary>
        public void Pad(ChordStrike c)
        {
            var at = Clock.FrameAt(c.Step);
            var gate = (int)(Clock.FrameAt(c.Step + c.Length) - at);
            var style = Sound.Pad;
            var frames = Math.Min(maxFrames, PadVoice.Frames(style, gate));
            var l = a.AsSpan(0, frames);
            var r = b.AsSpan(0, frames);
            var rng = SplitMix64.ForItem(score.Description.Seed, "pad", c.Step);
            // Stabs need both a chord rhythm in the song and an energy above 0, so chords of
            // energy 0 are never stabbed.
            var stab = Sound.ChordRhythm.Length > 0 && c.Energy > 0;
            PadVoice.Render(l, r, c.Midis, gate, style, stab, c.Energy switch { 0 => 0.65f, 3 => 1.3f, _ => 1f }, ref rng);
            var g = gains.AsSpan(0, frames);
            duck.Fill(at, g);
            var level = c.Energy == 0 ? 0.75f : 0.55f;
            bus.AddStereo(at, l, r, level * c.Velocity, (float)(0.5 + (0.5 * Sound.Reverb)), 0.05f, g);
        }

        public void Lead(ToneNote n, bool arp)
        {
            var at = HitFrame(n.Step, arp ? 21 : 22);
            var length = (int)(Clock.FrameAt(n.Step + n.Length) - Clock.FrameAt(n.Step));
            // Arpeggio notes sound for 60% of their length, so 1000 frames give a gate of 600;
            // lead notes lose only 12 ms.
            var gate = arp ? (int)(length * 0.6) : length - (int)(0.012 * MusicalClock.SampleRate);
            var style = Sound.Lead;
            var frames = Math.Min(maxFrames, LeadVoice.Frames(style, gate));
            var dst = a.AsSpan(0, frames);
            var rng = SplitMix64.ForItem(score.Description.Seed, arp ? "arp" : "lead", n.Step);
            LeadVoice.Render(dst, Osc.Hz(n.Midi), gate, style, (float)rng.NextDouble());
            var g = gains.AsSpan(0, frames);
            lightDuck.Fill(at, g);
            // The arpeggio walks across the field; the lead sits off the vocals' centre.
            var pan = arp ? ((n.Step & 3) switch { 0 => -0.55f, 1 => 0.2f, 2 => 0.55f, _ => -0.2f }) : -0.3f;
            bus.AddMono(at, dst, (arp ? 0.22f : 0.32f) * n.Velocity, pan, 0.3f, arp ? 0.35f : 0.3f, g);
        }
    }
}
