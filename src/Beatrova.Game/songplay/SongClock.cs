using Beatrova.Platform.Timing;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// The match's song clock: seconds of audio played, 0 when the audio starts and negative during
/// the count-in (the count-in's time less the travel time). It runs on scaled game time, so a
/// paused game holds it.
/// </summary>
internal sealed class SongClock(SongGenerate owner)
{
    private double m_CountInStart;

    /// <summary>The clock now.</summary>
    public double Now => owner.IsStartCountTime ? owner.m_PlayTime
        : owner.IsStartGame ? Time.TimeAsDouble - m_CountInStart - SongGenerate.GetDelayTime(owner.m_SongMode)
        : owner.m_PlayTime;

    /// <summary>The count-in begins: its time counts from now, in the frames that follow.</summary>
    public void StartCountIn() => m_CountInStart = Time.TimeAsDouble;

    /// <summary>A new match: nothing played yet.</summary>
    public void Reset() => owner.m_PlayTime = 0;

    /// <summary>One frame of the audio playing.</summary>
    public void Step() => owner.m_PlayTime += Time.DeltaTime;
}
