using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Beatrova.Benchmarks;

/// <summary>
/// A recording of the null sink's monitor: what the sound server really played, sample by sample,
/// with the monotonic time at which each block of it arrived, so any of its samples can be put on
/// the clock every process on the machine shares.
/// </summary>
public sealed class MonitorRecording : IDisposable
{
    private readonly Process _recorder;
    private readonly Thread _reader;
    private readonly List<short> _mono = new(PulseServer.Rate * 240);
    private readonly List<(long Frames, double Stamp)> _blocks = new(40000);
    private volatile bool _stopping;

    private MonitorRecording(Process recorder)
    {
        _recorder = recorder;
        _reader = new Thread(Read) { IsBackground = true, Name = "monitor recording" };
        _reader.Start();
    }

    public static MonitorRecording Start(PulseServer server) =>
        new(server.StartClient("parec", ["-d", PulseServer.SinkName + ".monitor", "--format=s16le", $"--rate={PulseServer.Rate}", "--channels=2", "--latency-msec=10"], readOutput: false));

    /// <summary>The recording, both channels summed, one sample per frame.</summary>
    public short[] Samples { get; private set; } = [];

    /// <summary>Seconds of the shared monotonic clock at frame 0, and seconds per frame, fitted to the blocks' arrivals.</summary>
    public (double Start, double FrameSeconds) Timing { get; private set; }

    public int BlockCount => _blocks.Count;

    /// <summary>Stops recording and fits the frames' times.</summary>
    public void Stop()
    {
        _stopping = true;
        if (!_recorder.HasExited)
        {
            _recorder.Kill();
        }

        _reader.Join(5000);
        Samples = [.. _mono];

        // Blocks arrive a little after they were played, by a latency that is near constant and
        // cancels out of a drift; a least-squares line over all of them averages the jitter.
        double n = _blocks.Count, sx = 0, sy = 0, sxx = 0, sxy = 0;
        var x0 = _blocks.Count > 0 ? _blocks[0].Frames : 0;
        var y0 = _blocks.Count > 0 ? _blocks[0].Stamp : 0.0;
        foreach (var (frames, stamp) in _blocks)
        {
            double x = frames - x0, y = stamp - y0;
            sx += x;
            sy += y;
            sxx += x * x;
            sxy += x * y;
        }

        var slope = ((n * sxy) - (sx * sy)) / ((n * sxx) - (sx * sx));
        var intercept = (sy - (slope * sx)) / n;
        Timing = (y0 + intercept - (slope * x0), slope);
    }

    /// <summary>Shared monotonic seconds at which frame <paramref name="frame"/> of the recording was played.</summary>
    public double TimeOf(double frame) => Timing.Start + (frame * Timing.FrameSeconds);

    public double FrameAt(double seconds) => (seconds - Timing.Start) / Timing.FrameSeconds;

    public void Dispose()
    {
        // The recorder is the server's client: the server stops and disposes it.
        if (!_stopping)
        {
            Stop();
        }
    }

    private void Read()
    {
        var stream = _recorder.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var carry = 0;
        long frames = 0;
        while (!_stopping)
        {
            int read;
            try
            {
                read = stream.Read(buffer, carry, buffer.Length - carry);
            }
            catch (IOException)
            {
                break;
            }

            var stamp = BenchClock.MonotonicSeconds();
            if (read <= 0)
            {
                break;
            }

            var total = carry + read;
            var whole = total / 4 * 4;
            var samples = MemoryMarshal.Cast<byte, short>(buffer.AsSpan(0, whole));
            for (var i = 0; i + 1 < samples.Length; i += 2)
            {
                _mono.Add((short)((samples[i] + samples[i + 1]) / 2));
            }

            frames += whole / 4;
            _blocks.Add((frames, stamp));
            carry = total - whole;
            if (carry > 0)
            {
                Buffer.BlockCopy(buffer, whole, buffer, 0, carry);
            }
        }
    }
}
