/*
 * Holds the fixed data of two singers, Bright and Low, each built once through the private
 * constructor. TargetIndex turns a sound's letter into a row number, and that row is the same in
 * the frequency, bandwidth and gain tables, from which VoiceTrack.SetTarget copies one frame's
 * formants. The track builders read the vibrato values and pick the letters. Both profiles are
 * shared by phrases rendered in parallel, so their arrays must not be written to.
 */
namespace Beatrova.Content.Music.Synthesis;

/// <summary>
/// A singer: formant targets (frequency, bandwidth, level for five formants) of the vowels a,
/// e, i, o, u and of the voiced consonants m, n, l, r, w, y, plus source colour and vibrato.
/// </summary>
internal sealed class VoiceProfile
{
    /// <summary>
    /// The order of letters is the order of rows in each table below: 'a' is row 0, 'm' row 5 and
    /// 'y' row 10. A new letter needs a row at the same place in all three tables of both singers.
    /// </summary>
    public const string Targets = "aeiou" + "mnlrwy";

    /// <summary>
    /// Each row needs five values, because SetTarget reads VoiceTrack.Formants of them.
    /// </summary>
    private VoiceProfile(float[][] f, float[][] bw, float[][] db, float tiltHz, float breath, float vibratoHz, float vibratoDepth, bool tuneFirstFormant)
    {
        Frequencies = f;
        Bandwidths = bw;
        // Levels are written in decibels but kept as linear factors, so -6 becomes about 0.5 and
        // -20 becomes 0.1. VoiceTrack therefore smooths linear gains, not decibels.
        Gains = db.Select(row => row.Select(x => MathF.Pow(10f, x / 20f)).ToArray()).ToArray();
        TiltHz = tiltHz;
        Breath = breath;
        VibratoHz = vibratoHz;
        VibratoDepth = vibratoDepth;
        TuneFirstFormant = tuneFirstFormant;
    }

    /// <summary>The opponent's voice: high formants, breathier and brighter.</summary>
    public static VoiceProfile Bright { get; } = new(
        [
            [800, 1150, 2900, 3900, 4950], [400, 2000, 2800, 3600, 4950], [300, 2300, 3000, 3900, 4950],
            [480, 850, 2830, 3800, 4950], [350, 700, 2700, 3800, 4950],
            [300, 1200, 2500, 3500, 4600], [300, 1800, 2700, 3500, 4600], [380, 1300, 2800, 3600, 4700],
            [420, 1300, 1700, 3500, 4700], [330, 700, 2500, 3600, 4700], [300, 2300, 3000, 3800, 4800],
        ],
        [
            [80, 90, 120, 130, 140], [70, 100, 120, 150, 200], [70, 90, 100, 120, 120],
            [70, 80, 100, 130, 135], [70, 70, 170, 180, 200],
            [80, 200, 250, 300, 300], [80, 200, 250, 300, 300], [70, 120, 150, 200, 200],
            [80, 120, 150, 200, 200], [60, 80, 150, 200, 200], [60, 100, 120, 150, 150],
        ],
        [
            [0, -6, -18, -22, -34], [0, -14, -15, -28, -40], [0, -14, -20, -26, -40],
            [0, -8, -22, -24, -40], [0, -14, -28, -34, -46],
            [0, -24, -36, -44, -54], [0, -22, -34, -42, -52], [0, -10, -22, -30, -40],
            [0, -8, -16, -28, -40], [0, -12, -30, -38, -48], [0, -12, -20, -28, -40],
        ],
        tiltHz: 3600,
        breath: 0.09f,
        vibratoHz: 5.4f,
        vibratoDepth: 0.32f,
        tuneFirstFormant: true);

    /// <summary>The player's voice: lower formants, a darker source, a slower vibrato.</summary>
    public static VoiceProfile Low { get; } = new(
        [
            [650, 1080, 2650, 2900, 3250], [400, 1700, 2600, 3200, 3580], [290, 1870, 2800, 3250, 3540],
            [400, 800, 2600, 2800, 3000], [350, 600, 2700, 2900, 3300],
            [270, 1100, 2200, 3000, 3300], [270, 1600, 2500, 3000, 3300], [340, 1200, 2500, 2900, 3300],
            [380, 1150, 1500, 2900, 3300], [300, 620, 2300, 2900, 3300], [280, 2000, 2700, 3100, 3400],
        ],
        [
            [90, 100, 120, 130, 140], [80, 90, 100, 120, 120], [75, 100, 110, 120, 120],
            [75, 90, 100, 120, 120], [75, 80, 100, 120, 120],
            [80, 200, 250, 300, 300], [80, 200, 250, 300, 300], [70, 120, 150, 200, 200],
            [80, 120, 150, 200, 200], [60, 80, 150, 200, 200], [60, 100, 120, 150, 150],
        ],
        [
            [0, -6, -7, -8, -22], [0, -14, -12, -14, -20], [0, -15, -18, -20, -30],
            [0, -10, -12, -12, -26], [0, -20, -17, -14, -26],
            [0, -24, -34, -40, -50], [0, -22, -32, -40, -50], [0, -10, -20, -26, -36],
            [0, -8, -14, -24, -34], [0, -12, -28, -34, -44], [0, -12, -18, -24, -34],
        ],
        tiltHz: 2500,
        breath: 0.05f,
        vibratoHz: 4.9f,
        vibratoDepth: 0.28f,
        tuneFirstFormant: false);

    /// <summary>
    /// Indexed by target row, then by formant, in Hz.
    /// </summary>
    public float[][] Frequencies { get; }

    public float[][] Bandwidths { get; }

    /// <summary>
    /// Linear amplitude factors, with the same indexing as Frequencies; the first formant is 1 in
    /// each row, as its level is 0 dB.
    /// </summary>
    public float[][] Gains { get; }

    public float TiltHz { get; }

    public float Breath { get; }

    public float VibratoHz { get; }

    /// <summary>
    /// Peak swing in semitones, added to the MIDI pitch before conversion to Hz: 0.32 moves a note
    /// at 60 between 59.68 and 60.32.
    /// </summary>
    public float VibratoDepth { get; }

    /// <summary>High voices raise the first formant to the sung pitch, as sopranos do.</summary>
    public bool TuneFirstFormant { get; }

    /// <summary>
    /// An unknown letter falls back to row 0, the vowel 'a', instead of failing. The search is
    /// case-sensitive, so 'M' also gives 0 while 'm' gives 5.
    /// </summary>
    public static int TargetIndex(char phoneme)
    {
        var i = Targets.IndexOf(phoneme);
        return i >= 0 ? i : 0;
    }
}
