using Beatrova.Game.Core;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// Where a match publishes its judgements, one event each, in the order they are made: the HUD,
/// the results, the scores and a replay recorder listen here. It also keeps the offsets of the
/// player's latest judged presses for scripted players and the results.
/// </summary>
public sealed class JudgementFeed
{
    /// <summary>How many of the latest press offsets are kept.</summary>
    public const int KeptHitErrors = 64;

    private readonly double[] m_HitErrors = new double[KeptHitErrors];
    private int m_HitErrorStart;
    private int m_HitErrorCount;

    /// <summary>Every judgement, as it is made. Listeners run on the main thread inside the match's frame: they must not allocate.</summary>
    public event Action<HitJudgement>? Judged;

    /// <summary>Judgements published since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The last judgement published; default before the first.</summary>
    public HitJudgement Last { get; private set; }

    /// <summary>Offsets (ms) of the player's judged presses kept, at most <see cref="KeptHitErrors"/>.</summary>
    public int HitErrorCount => m_HitErrorCount;

    /// <summary>The <paramref name="index"/>-th kept offset in ms, oldest first.</summary>
    public double HitError(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_HitErrorCount);
        return m_HitErrors[(m_HitErrorStart + index) % KeptHitErrors];
    }

    public void Publish(in HitJudgement judgement)
    {
        Count++;
        Last = judgement;
        if (judgement.Side == NoteType.PLAYER && judgement.IsPressOnNote)
        {
            KeepHitError(judgement.OffsetMs);
        }

        Judged?.Invoke(judgement);
    }

    /// <summary>A new match: nothing published yet. Listeners stay.</summary>
    public void Clear()
    {
        Count = 0;
        Last = default;
        m_HitErrorStart = 0;
        m_HitErrorCount = 0;
    }

    private void KeepHitError(double ms)
    {
        if (m_HitErrorCount < KeptHitErrors)
        {
            m_HitErrors[(m_HitErrorStart + m_HitErrorCount++) % KeptHitErrors] = ms;
            return;
        }

        m_HitErrors[m_HitErrorStart] = ms;
        m_HitErrorStart = (m_HitErrorStart + 1) % KeptHitErrors;
    }
}
