/*
 * Drives `AudioClockFollower` with a simulated sound device whose clock runs fast or slow by a set
 * number of parts per million. Each frame the device advances first, then the follower turns the
 * measured frame time into the step the game clock takes. The tests compare the sum of those steps
 * with the device's exact position, which the follower never sees, and check that single steps
 * stay close to the measured time.
 */
using Beatrova.Platform.Audio;
using Beatrova.Platform.Timing;

namespace Beatrova.Tests.Platform.Timing;

/// <summary>The frame clock keeps pace with a sound device whose clock runs off the system's, without jumps.</summary>
public sealed class AudioClockFollowerTests
{
    [Theory]
    [InlineData(300)]
    [InlineData(-450)]
    [InlineData(0)]
    public void Over_a_song_the_followed_clock_stays_with_a_device_running_off_by_some_parts_per_million(double ppm)
    {
        var device = new Device(ppm);
        var follower = new AudioClockFollower(device);
        // A fixed seed makes the uneven frame times the same on each run.
        var jitter = new Beatrova.Platform.Device.SeededRandom(7);
        device.Play();
        double clock = 0, startOffset = double.NaN, maxStepError = 0, minStep = double.MaxValue;
        for (var frame = 0; device.Wall < 180; frame++)
        {
            var real = (1 / 60.0) + ((jitter.Value - 0.5) * 0.004);
            device.Advance(real);
            var step = follower.Next(real);
            clock += step;
            minStep = Math.Min(minStep, step);
            maxStepError = Math.Max(maxStepError, Math.Abs(step - real));
            // The first two seconds let the follower settle. The gap at that point is taken as the
            // baseline, so only later drift counts against the 2 ms limit.
            if (double.IsNaN(startOffset) && device.Wall >= 2)
            {
                startOffset = clock - device.ExactPosition;
            }
        }

        // Without following, 180 s at 300 ppm drift by 54 ms.
        Assert.InRange(clock - device.ExactPosition - startOffset, -0.002, 0.002);
        // `MaxCorrection` is a fraction of the frame time, and 1/50 s is a little more than the
        // longest frame here, about 16.7 + 2 = 18.7 ms.
        Assert.True(maxStepError <= AudioClockFollower.MaxCorrection / 50, $"a frame was stretched by {maxStepError * 1e3:0.000} ms");
        Assert.True(minStep > 0);
    }

    [Fact]
    public void With_nothing_playing_time_passes_exactly_as_measured()
    {
        var device = new Device(300);
        var follower = new AudioClockFollower(device);
        foreach (var real in new[] { 1 / 60.0, 0.25, 0.0, 1 / 144.0 })
        {
            // Compared without tolerance: with no voice playing, even a zero or a very long frame
            // must pass through unaltered.
            Assert.Equal(real, follower.Next(real));
        }
    }

    [Fact]
    public void A_seek_of_the_playing_voice_does_not_move_the_clock()
    {
        var device = new Device(300);
        var follower = new AudioClockFollower(device);
        device.Play();
        for (var i = 0; i < 600; i++)
        {
            device.Advance(1 / 60.0);
            follower.Next(1 / 60.0);
        }

        // After ten seconds of playing, the position leaps from about 10 s to 42 s. Treated as
        // drift, that would push the steps outside the 0.2% allowed below.
        device.Seek(42);
        for (var i = 0; i < 120; i++)
        {
            device.Advance(1 / 60.0);
            Assert.InRange(follower.Next(1 / 60.0), (1 / 60.0) * 0.998, (1 / 60.0) * 1.002);
        }
    }

    /// <summary>A device that plays at its own rate and reports its position in steps of a 1024-frame period.</summary>
    private sealed class Device(double ppm) : IAudioClockSource
    {
        /// <summary>
        /// About 23.2 ms, longer than a 16.7 ms frame, so some frames see no movement in the
        /// reported position.
        /// </summary>
        private const double Period = 1024 / 44100.0;
        /// <summary>
        /// The same object before and after a seek, so the follower can't recognise the jump by a
        /// change of voice.
        /// </summary>
        private readonly object _voice = new();
        private bool _playing;
        private double _position;

        public double Wall { get; private set; }

        public double ExactPosition => _position;

        public void Play() => _playing = true;

        public void Seek(double seconds) => _position = seconds;

        public void Advance(double wallSeconds)
        {
            Wall += wallSeconds;
            if (_playing)
            {
                // At 300 ppm, 180 s of wall time move the position by 180.054 s.
                _position += wallSeconds * (1 + (ppm * 1e-6));
            }
        }

        public bool TryGetPlayingClock(out object voice, out double position)
        {
            voice = _voice;
            // Rounds down to a whole period: an exact 0.05 s is 2.15 periods and is reported as
            // about 0.0464 s.
            position = Math.Floor(_position / Period) * Period;
            return _playing;
        }
    }
}
