using Beatrova.Game.Core;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// The player's figures over a stretch of play (a song, or a whole match): the five counts, the
/// longest combo, and the offsets of the judged presses (their mean, spread and a histogram).
/// </summary>
public sealed class HitTally
{
    // What a judgement is worth towards accuracy, in percent of a note: a PERFECT is the whole
    // note, a MISS (a note gone by, or a press on an empty lane) nothing.
    public const int PerfectWeight = 100;
    public const int GreatWeight = 80;
    public const int CoolWeight = 50;
    public const int BadWeight = 20;
    public const int MissWeight = 0;

    /// <summary>Bars of the histogram; odd, so the middle one is centred on 0 ms.</summary>
    public const int HistogramBins = 15;

    private readonly int[] m_Histogram = new int[HistogramBins];

    public int Perfect { get; private set; }

    public int Great { get; private set; }

    public int Cool { get; private set; }

    public int Bad { get; private set; }

    public int Miss { get; private set; }

    /// <summary>The longest run of judged presses without a MISS.</summary>
    public int MaxCombo { get; private set; }

    /// <summary>Judged presses on notes (those with an offset).</summary>
    public int Presses { get; private set; }

    /// <summary>Presses made by auto-play.</summary>
    public int AutoPresses { get; private set; }

    /// <summary>The histogram spans ±this many ms; presses beyond it fall in the outermost bars.</summary>
    public double RangeMs { get; private set; } = 200;

    private double m_Sum;

    private double m_SumOfSquares;

    public int Judged => Perfect + Great + Cool + Bad + Miss;

    /// <summary>The mean offset in ms (negative: early on average); 0 before any press.</summary>
    public double MeanMs => Presses == 0 ? 0 : m_Sum / Presses;

    /// <summary>The offsets' standard deviation in ms; 0 with fewer than two presses.</summary>
    public double SpreadMs
    {
        get
        {
            if (Presses < 2)
            {
                return 0;
            }

            var mean = MeanMs;
            return Math.Sqrt(Math.Max(0, (m_SumOfSquares / Presses) - (mean * mean)));
        }
    }

    /// <summary>Accuracy in percent, from these counts.</summary>
    public double Accuracy => AccuracyOf(Perfect, Great, Cool, Bad, Miss);

    /// <summary>
    /// Accuracy in percent: each judgement's weight (PERFECT 100, GREAT 80, COOL 50, BAD 20,
    /// MISS 0) over a PERFECT for every one; 100 before any judgement.
    /// </summary>
    public static double AccuracyOf(int perfect, int great, int cool, int bad, int miss)
    {
        var judged = (long)perfect + great + cool + bad + miss;
        if (judged == 0)
        {
            return 100;
        }

        var points = ((long)perfect * PerfectWeight) + ((long)great * GreatWeight) + ((long)cool * CoolWeight) + ((long)bad * BadWeight) + ((long)miss * MissWeight);
        return points * 100.0 / (judged * PerfectWeight);
    }

    /// <summary>The count of bar <paramref name="bin"/>, from the earliest (0) to the latest.</summary>
    public int Histogram(int bin) => m_Histogram[bin];

    /// <summary>The bar an offset falls in.</summary>
    public int BinOf(double offsetMs)
    {
        var width = 2 * RangeMs / HistogramBins;
        var bin = (int)Math.Floor((offsetMs + RangeMs) / width);
        return Math.Clamp(bin, 0, HistogramBins - 1);
    }

    /// <summary>Starts over, with a histogram spanning ±<paramref name="rangeMs"/>.</summary>
    public void Reset(double rangeMs)
    {
        Perfect = Great = Cool = Bad = Miss = 0;
        MaxCombo = 0;
        Presses = 0;
        AutoPresses = 0;
        m_Sum = 0;
        m_SumOfSquares = 0;
        RangeMs = rangeMs > 0 ? rangeMs : RangeMs;
        Array.Clear(m_Histogram);
    }

    /// <summary>One judgement of the player's; <paramref name="combo"/> is the combo after it.</summary>
    public void Add(in HitJudgement judgement, int combo)
    {
        switch (judgement.Judgement)
        {
            case GoalBeat.PERFECT:
                Perfect++;
                break;
            case GoalBeat.GREAT:
                Great++;
                break;
            case GoalBeat.COOL:
                Cool++;
                break;
            case GoalBeat.BAD:
                Bad++;
                break;
            case GoalBeat.MISS:
                Miss++;
                break;
            default:
                return;
        }

        MaxCombo = Math.Max(MaxCombo, combo);
        if (judgement.Source == PressSource.AUTO)
        {
            AutoPresses++;
        }

        var offset = judgement.OffsetMs;
        if (double.IsFinite(offset))
        {
            Presses++;
            m_Sum += offset;
            m_SumOfSquares += offset * offset;
            m_Histogram[BinOf(offset)]++;
        }
    }
}
