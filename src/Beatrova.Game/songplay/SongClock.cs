using Beatrova.Platform.Hosting;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// The match's song clock, in seconds of the song: 0 when the audio starts, negative during the
/// count-in. While the instrumental plays it is the position the sound device reports, less the
/// player's audio offset (the device plays that much late), followed smoothly between the
/// device's reports on the real-time clock; before the audio it is the count-in's planned time
/// less the travel time, on game time. It never runs backwards. A device that stops reporting
/// progress (a stall, a pause) or jumps (a seek, a restart) is taken at its word again at once:
/// the clock holds until the device is past it, or moves on to it.
/// Sampled once a frame (<see cref="Sample"/>); presses convert their own times with <see cref="At"/>.
/// </summary>
internal sealed class SongClock(SongGenerate owner)
{
    /// <summary>The depth of a device's report steps assumed before any were seen (a mixing period).</summary>
    public const double InitialJitter = 0.02;

    /// <summary>A report further than this many report steps from the followed clock is a jump or a stall.</summary>
    public const double JumpInSteps = 2.5;

    /// <summary>The least distance, in seconds, from the followed clock that counts as a jump or a stall.</summary>
    public const double MinJump = 0.002;

    /// <summary>
    /// Seconds of the device's reports the followed clock is taken from. A report lags the
    /// device by the time since its last step; the least-lagging report of the last two seconds
    /// gives the device's place within a fraction of a step, while a device running a few
    /// hundred parts per million off moves it by a fraction of a millisecond in that time.
    /// </summary>
    public const double WindowSeconds = 2.0;

    /// <summary>Seconds over which the device's rate against the real-time clock is measured.</summary>
    public const double RateSeconds = 10.0;

    /// <summary>The largest rate error a device is taken to have (0.2 %).</summary>
    public const double MaxRateError = 0.002;

    // Seconds in which the remembered report step halves when the device's steps get finer.
    private const double JitterHalfLife = 1.0;

    private const int HistoryLength = 16;

    private const int WindowLength = 256;

    // The device's recent reports, as report less real time, oldest first from m_WindowStart.
    private readonly double[] m_WindowReal = new double[WindowLength];
    private readonly double[] m_WindowOffset = new double[WindowLength];
    private int m_WindowStart;
    private int m_WindowCount;

    // How fast the device's reports run against the real-time clock (seconds per second, 0: at
    // its rate), measured between two followed places RateSeconds apart.
    private double m_Rate;
    private bool m_HasRateStart;
    private double m_RateStartReal;
    private double m_RateStartOffset;

    private readonly double[] m_HistoryReal = new double[HistoryLength];
    private readonly double[] m_HistorySong = new double[HistoryLength];
    private readonly bool[] m_HistoryRunning = new bool[HistoryLength];
    private int m_HistoryCount;
    private int m_HistoryNext;

    private double m_CountInStart;

    // The song time at which the match's own part begins: 0, or a practice's start.
    private double m_StartPoint;
    private double m_Now;
    private double m_Real;
    private double m_Scaled;
    private bool m_IsFollowing;
    private bool m_IsAnchored;
    private double m_Offset;
    private double m_Jitter = InitialJitter;

    // The device's report at the last sample, and how far it lagged then while followed.
    private double m_LastReported = double.NaN;
    private double m_LagBeforeStep;
    private long m_SampledFrame = -1;

    /// <summary>The clock at this frame's sample.</summary>
    public double Now => m_Now;

    /// <summary>
    /// The count-in begins: its time counts from the current frame on, one travel time before
    /// <paramref name="startPoint"/> (the song's start, or where a practice starts).
    /// </summary>
    public void StartCountIn(double startPoint = 0)
    {
        var clock = Engine.Current.Clock;
        m_CountInStart = clock.Time;
        m_StartPoint = startPoint;
        m_Scaled = clock.Time;
        m_Real = clock.FrameRealTime;
        m_Now = startPoint - SongGenerate.GetDelayTime(owner.m_SongMode);
        m_IsFollowing = false;
        m_HistoryCount = 0;
        m_SampledFrame = -1;
        Remember(m_Real, m_Now, running: false);
    }

    /// <summary>A new match: nothing played yet. The clock itself stays until the count-in starts it over.</summary>
    public void Reset()
    {
        owner.m_PlayTime = 0;
        m_SampledFrame = -1;
        m_IsFollowing = false;
        m_Jitter = InitialJitter;
        m_HistoryCount = 0;
    }

    /// <summary>
    /// Jumps to <paramref name="songTime"/>, backwards too: for a deliberate seek of the song
    /// (the audio is moved there by the caller). The device is taken at its word from the next sample.
    /// </summary>
    public void JumpTo(double songTime)
    {
        m_Now = songTime;
        m_IsFollowing = false;
        m_HistoryCount = 0;
        Remember(Engine.Current.Clock.FrameRealTime, m_Now, running: false);
        Publish();
    }

    /// <summary>Reads the device (or the count-in's time) for this frame; once a frame, before presses are judged.</summary>
    public void Sample()
    {
        var clock = Engine.Current.Clock;
        if (clock.FrameCount == m_SampledFrame)
        {
            return;
        }

        m_SampledFrame = clock.FrameCount;
        var real = clock.FrameRealTime;
        var scaled = clock.Time;
        var before = m_Now;
        var realStep = m_HistoryCount > 0 ? real - m_Real : 0;
        var scaledStep = scaled - m_Scaled;
        m_Real = real;
        m_Scaled = scaled;

        if (clock.TimeScale == 0)
        {
            // A paused game holds the song; the device is taken at its word again when time runs.
            m_IsFollowing = false;
        }
        else if (!owner.IsStartCountTime)
        {
            // The count-in: planned time, held by a paused game.
            m_IsFollowing = false;
            m_Now = Math.Max(m_Now, m_StartPoint + (scaled - m_CountInStart) - SongGenerate.GetDelayTime(owner.m_SongMode));
        }
        else if (owner.m_AudioInst is { } inst && inst.IsPlaying)
        {
            Follow(inst.TimeAsDouble - owner.m_AudioOffset, real, realStep);
        }
        else if (owner.m_AudioInst is { IsPaused: true } paused)
        {
            // Paused: held where the device stopped, and taken from the device again when it plays on.
            m_IsFollowing = false;
            m_Now = Math.Max(m_Now, paused.TimeAsDouble - owner.m_AudioOffset);
        }
        else
        {
            // The instrumental has run out (or there is none): the song goes on in game time.
            m_IsFollowing = false;
            m_Now += Math.Max(0, scaledStep);
        }

        var advanced = m_Now - before;
        Remember(real, m_Now, running: realStep > 0 && advanced >= realStep * 0.5);
        Publish();
    }

    /// <summary>
    /// The song time of a moment <paramref name="realTime"/> on the engine's real-time clock, within
    /// the last frames: where the clock was then, judged from the samples on either side. A moment
    /// after the last sample is taken as the last sample.
    /// </summary>
    public double At(double realTime)
    {
        if (m_HistoryCount == 0)
        {
            return m_Now;
        }

        var newest = (m_HistoryNext - 1 + HistoryLength) % HistoryLength;
        if (realTime >= m_HistoryReal[newest])
        {
            return m_HistorySong[newest];
        }

        for (var k = 1; k < m_HistoryCount; k++)
        {
            var later = (newest - k + 1 + HistoryLength) % HistoryLength;
            var earlier = (newest - k + HistoryLength) % HistoryLength;
            var r0 = m_HistoryReal[earlier];
            if (realTime < r0)
            {
                continue;
            }

            var s0 = m_HistorySong[earlier];
            var s1 = m_HistorySong[later];
            var r1 = m_HistoryReal[later];

            // The song moves at the rate of real time or not at all. Where it moved less than real
            // time between two samples, it stopped at one end: at the later end when it was
            // running at the earlier sample (a stall began), else at the earlier end (it was
            // held and got going again).
            return m_HistoryRunning[earlier]
                ? Math.Min(s0 + (realTime - r0), s1)
                : Math.Max(s1 - (r1 - realTime), s0);
        }

        // Older than every sample kept: the oldest one, less the time since.
        var oldest = (m_HistoryNext - m_HistoryCount + HistoryLength) % HistoryLength;
        return m_HistorySong[oldest] - (m_HistoryReal[oldest] - realTime);
    }

    private void Follow(double reported, double real, double realStep)
    {
        var offset = reported - real;
        if (!m_IsFollowing)
        {
            m_IsFollowing = true;
            m_LastReported = reported;
            m_LagBeforeStep = 0;
            Anchor(real, offset);
        }
        else
        {
            var deviation = offset - m_Offset;

            // How deep the device's steps are is learnt only from reports that moved on: the lag of
            // the last report before a new one, and a new one's own. A report that stays put may be
            // a stall; learning from it widened the tolerance as fast as the lag grew, so a stall
            // was never seen. The depth does not fade while the device is taken at its word, so its
            // steps are still known when it plays on.
            var fresh = reported != m_LastReported;
            m_LastReported = reported;
            if (fresh)
            {
                m_Jitter = Math.Max(m_Jitter, m_LagBeforeStep);
            }

            m_LagBeforeStep = 0;
            if (!m_IsAnchored)
            {
                m_Jitter *= Math.Pow(0.5, realStep / JitterHalfLife);
            }

            var jump = Math.Max(MinJump, JumpInSteps * m_Jitter);
            if (Math.Abs(deviation) > jump)
            {
                // A stall, a seek, a resume or a restarted device: the device's word is taken as it is.
                Anchor(real, offset);
            }
            else if (m_IsAnchored && deviation < 0)
            {
                // Still stopped, or getting going again, after it was taken at its word: the latest
                // report is the best until one is ahead of it.
                Anchor(real, offset);
            }
            else
            {
                // Within the steps of its reports: the least-lagging report of the last second.
                m_IsAnchored = false;
                m_LagBeforeStep = Math.Max(0, -deviation);
                if (fresh)
                {
                    m_Jitter = Math.Max(m_Jitter, m_LagBeforeStep);
                }

                Keep(real, offset);
                m_Offset = WindowMax(real);
                MeasureRate(real);
            }
        }

        m_Now = Math.Max(m_Now, real + m_Offset);
    }

    private void MeasureRate(double real)
    {
        if (!m_HasRateStart)
        {
            (m_HasRateStart, m_RateStartReal, m_RateStartOffset) = (true, real, m_Offset);
            return;
        }

        if (real - m_RateStartReal < RateSeconds)
        {
            return;
        }

        var measured = (m_Offset - m_RateStartOffset) / (real - m_RateStartReal);
        m_Rate = Math.Clamp(m_Rate + ((measured - m_Rate) * 0.5), -MaxRateError, MaxRateError);
        (m_RateStartReal, m_RateStartOffset) = (real, m_Offset);
    }

    private void Anchor(double real, double offset)
    {
        m_IsAnchored = true;
        m_HasRateStart = false;
        m_WindowCount = 0;
        Keep(real, offset);
        m_Offset = offset;
    }

    private void Keep(double real, double offset)
    {
        if (m_WindowCount == WindowLength)
        {
            m_WindowStart = (m_WindowStart + 1) % WindowLength;
            m_WindowCount--;
        }

        var at = (m_WindowStart + m_WindowCount) % WindowLength;
        m_WindowReal[at] = real;
        m_WindowOffset[at] = offset;
        m_WindowCount++;
    }

    private double WindowMax(double real)
    {
        while (m_WindowCount > 1 && m_WindowReal[m_WindowStart] < real - WindowSeconds)
        {
            m_WindowStart = (m_WindowStart + 1) % WindowLength;
            m_WindowCount--;
        }

        // Each report moved on to now at the device's rate: an older one is no worse for its age.
        var max = double.NegativeInfinity;
        for (var i = 0; i < m_WindowCount; i++)
        {
            var at = (m_WindowStart + i) % WindowLength;
            max = Math.Max(max, m_WindowOffset[at] + (m_Rate * (real - m_WindowReal[at])));
        }

        return max;
    }

    private void Publish() => owner.m_PlayTime = owner.IsStartCountTime ? Math.Max(0, m_Now) : 0;

    private void Remember(double real, double song, bool running)
    {
        m_HistoryReal[m_HistoryNext] = real;
        m_HistorySong[m_HistoryNext] = song;
        m_HistoryRunning[m_HistoryNext] = running;
        m_HistoryNext = (m_HistoryNext + 1) % HistoryLength;
        m_HistoryCount = Math.Min(m_HistoryCount + 1, HistoryLength);
    }
}
