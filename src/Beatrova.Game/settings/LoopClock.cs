namespace Beatrova.Game.Settings;

/// <summary>
/// Where a looping track is, from the positions the sound device reports for it, on the
/// real-time clock the presses carry: the same ground the match's song clock stands on, so a
/// tap measured here is judged as a press would be in a song. A report lags the device by the
/// time since its last step, so the least-lagging report of the last two seconds gives its
/// place; the loop's wrap-around is counted out. Until the device has moved the track on from
/// where it started there is no place yet (its first buffers are still on their way).
/// </summary>
public sealed class LoopClock(double loopLength)
{
    /// <summary>Seconds of reports the place is taken from.</summary>
    public const double WindowSeconds = 2.0;

    private const int WindowLength = 256;

    private readonly double[] _real = new double[WindowLength];
    private readonly double[] _offset = new double[WindowLength];
    private int _start;
    private int _count;
    private bool _hasFirst;
    private double _first;
    private bool _moved;
    private double _last;
    private int _loops;

    /// <summary>Whether the track has been heard to move: <see cref="At"/> answers from then on.</summary>
    public bool IsRunning => _count > 0;

    /// <summary>Takes the device's report <paramref name="position"/> (within the loop) read at <paramref name="realTime"/>.</summary>
    public void Report(double position, double realTime)
    {
        if (!double.IsFinite(position) || !double.IsFinite(realTime))
        {
            return;
        }

        if (!_hasFirst)
        {
            _hasFirst = true;
            _first = position;
            _last = position;
            return;
        }

        if (loopLength > 0 && position < _last - (loopLength / 2))
        {
            _loops++;
        }

        _last = position;
        _moved |= position != _first || _loops > 0;
        if (!_moved)
        {
            return;
        }

        while (_count > 0 && (_count == WindowLength || _real[_start] < realTime - WindowSeconds))
        {
            _start = (_start + 1) % WindowLength;
            _count--;
        }

        var at = (_start + _count) % WindowLength;
        _real[at] = realTime;
        _offset[at] = position + (_loops * loopLength) - realTime;
        _count++;
    }

    /// <summary>Seconds into the track (loops counted on) at <paramref name="realTime"/>, or NaN before it runs.</summary>
    public double At(double realTime)
    {
        if (_count == 0)
        {
            return double.NaN;
        }

        var lead = double.MinValue;
        for (var i = 0; i < _count; i++)
        {
            lead = Math.Max(lead, _offset[(_start + i) % WindowLength]);
        }

        return realTime + lead;
    }
}
