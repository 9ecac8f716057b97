/*
 * Build lays each segment's levels, pitch and formants onto control frames as hard steps, and only
 * then smooths the finished arrays in place. Smoothing has to come last, because it would
 * otherwise be overwritten by the raw targets.
 */
namespace Beatrova.Content.Music.Synthesis;

/// <summary>Builds a voice track from a row of speech sounds, smoothing levels and formants between them.</summary>
internal static class SpokenTrackBuilder
{
    /// <summary>
    /// Needs at least one segment, since the first frame already reads segments[0].
    /// </summary>
    public static VoiceTrack Build(IReadOnlyList<SpeechSegment> segments, VoiceProfile voice)
    {
        var total = segments.Sum(s => s.Seconds);
        // The extra frame falls at or after the end, so the levels have a zero target to fall to.
        var frames = (int)Math.Ceiling(total * MusicalClock.SampleRate / VoiceTrack.Hop) + 1;
        var track = new VoiceTrack(frames);
        var segment = 0;
        var segmentStart = 0.0;
        for (var c = 0; c < frames; c++)
        {
            var t = c * (double)VoiceTrack.Hop / MusicalClock.SampleRate;
            // A loop rather than a single step, because one hop can pass several very short
            // segments.
            while (segment + 1 < segments.Count && t >= segmentStart + segments[segment].Seconds)
            {
                segmentStart += segments[segment].Seconds;
                segment++;
            }

            var s = segments[segment];
            var u = (float)Math.Clamp((t - segmentStart) / s.Seconds, 0, 1);
            // Past the end only the levels drop; pitch and formants hold the last segment's
            // values.
            var past = t >= total;
            track.SetTarget(c, voice, VoiceProfile.TargetIndex(s.Target));
            track.Voice[c] = past ? 0 : s.Voice;
            track.Aspiration[c] = past ? 0 : s.Aspiration;
            track.Frication[c] = past ? 0 : s.Frication;
            track.FricationHz[c] = s.FricationHz;
            track.FricationBand[c] = s.FricationBand;
            track.F0[c] = Osc.Hz(s.PitchFrom + ((s.PitchTo - s.PitchFrom) * u));
        }

        Smooth(track.Voice, 0.008f);
        Smooth(track.Aspiration, 0.006f);
        Smooth(track.Frication, 0.005f);
        Smooth(track.F0, 0.02f);
        track.SmoothFormants(0.02f);
        return track;
    }

    /// <summary>
    /// One-pole smoothing that covers about 63% of a step in the given time. Starting from the
    /// first value avoids a glide up from zero.
    /// </summary>
    private static void Smooth(float[] values, float seconds)
    {
        var a = 1f - MathF.Exp(-VoiceTrack.Hop / (seconds * MusicalClock.SampleRate));
        var y = values.Length > 0 ? values[0] : 0;
        for (var i = 0; i < values.Length; i++)
        {
            y += (values[i] - y) * a;
            values[i] = y;
        }
    }
}
