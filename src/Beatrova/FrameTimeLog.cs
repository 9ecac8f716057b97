using System.Buffers.Text;
using System.Text;
using Beatrova.Desktop.Hosting;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;

namespace Beatrova;

/// <summary>
/// A frame-by-frame record of a run for whoever asks for it (--frame-log FILE): a line for every
/// frame once it has been drawn, with the time since the frame before it (a frame that froze
/// shows as a long one), the processor time the main thread spent in it and the time collections
/// paused the game in it; between them, every line the game writes to its debug log, at the time
/// it was written. Writing a frame's line allocates nothing; the file is written once a second,
/// and completely at the end.
/// </summary>
/// <remarks>
/// Lines: <c>F frame seconds period-ms cpu-ms gc-ms</c> and <c>L seconds text</c>; seconds of the
/// game's real-time clock, which the debug log's lines are stamped with too.
/// </remarks>
public sealed class FrameTimeLog : ILogSink, IDisposable
{
    public const string Header = "# Beatrova frame-time log: F frame seconds period-ms main-thread-cpu-ms gc-pause-ms | L seconds log-line";

    private const int FlushBytes = 16 * 1024;

    private readonly Engine m_Engine;
    private readonly FileStream m_File;
    private readonly Lock m_Gate = new();
    private byte[] m_Buffer = new byte[64 * 1024];
    private int m_Length;
    private double m_LastAt = double.NaN;
    private double m_FlushedAt;
    private double m_LastCpu;
    private TimeSpan m_LastPause;
    private bool m_Disposed;

    private FrameTimeLog(Engine engine, FileStream file)
    {
        m_Engine = engine;
        m_File = file;
        Append(Header);
        AppendNewLine();
    }

    /// <summary>Starts the log of <paramref name="engine"/>'s frames in <paramref name="path"/> (replaced); null, with an error line, when the file cannot be made.</summary>
    public static FrameTimeLog? Attach(Engine engine, DebugLog log, string path)
    {
        FileStream file;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The frame-time log could not be made at {path}: {ex.Message}");
            return null;
        }

        var frames = new FrameTimeLog(engine, file);
        log.AddSink(frames);
        engine.FrameRendered += frames.OnFrame;
        return frames;
    }

    public void Write(string line, bool isError)
    {
        var at = m_Engine.RealTime();
        lock (m_Gate)
        {
            if (m_Disposed)
            {
                return;
            }

            Append("L ");
            AppendNumber(at, 'F', 6);
            Append(" ");

            // One log line stays one line here.
            Append(line.Replace('\n', ' ').Replace('\r', ' '));
            AppendNewLine();
        }
    }

    public void Dispose()
    {
        lock (m_Gate)
        {
            if (m_Disposed)
            {
                return;
            }

            m_Engine.FrameRendered -= OnFrame;
            Flush();
            m_Disposed = true;
            m_File.Dispose();
        }
    }

    private void OnFrame()
    {
        var at = m_Engine.RealTime();
        var cpu = ThreadCpuClock.Seconds();
        var pause = GC.GetTotalPauseDuration();
        lock (m_Gate)
        {
            if (m_Disposed)
            {
                return;
            }

            Append("F ");
            AppendNumber(m_Engine.Clock.FrameCount, 'D', 0);
            Append(" ");
            AppendNumber(at, 'F', 6);
            Append(" ");
            AppendNumber(double.IsNaN(m_LastAt) ? 0 : (at - m_LastAt) * 1e3, 'F', 3);
            Append(" ");
            AppendNumber(double.IsNaN(m_LastAt) ? 0 : (cpu - m_LastCpu) * 1e3, 'F', 3);
            Append(" ");
            AppendNumber(double.IsNaN(m_LastAt) ? 0 : (pause - m_LastPause).TotalMilliseconds, 'F', 3);
            AppendNewLine();
            m_LastAt = at;
            m_LastCpu = cpu;
            m_LastPause = pause;
            // Written at least once a second, so a reader watching the file sees the frames soon.
            if (m_Length >= FlushBytes || at - m_FlushedAt >= 1)
            {
                Flush();
                m_FlushedAt = at;
            }
        }
    }

    private void Flush()
    {
        if (m_Length == 0)
        {
            return;
        }

        try
        {
            m_File.Write(m_Buffer, 0, m_Length);
            m_File.Flush();
        }
        catch (IOException)
        {
            // A full disk loses the log, not the game.
        }

        m_Length = 0;
    }

    private void Append(string text)
    {
        Reserve(Encoding.UTF8.GetMaxByteCount(text.Length));
        m_Length += Encoding.UTF8.GetBytes(text, m_Buffer.AsSpan(m_Length));
    }

    private void AppendNewLine()
    {
        Reserve(1);
        m_Buffer[m_Length++] = (byte)'\n';
    }

    private void AppendNumber(double value, char format, byte precision)
    {
        Reserve(64);
        if (Utf8Formatter.TryFormat(value, m_Buffer.AsSpan(m_Length), out var written, new System.Buffers.StandardFormat(format, precision)))
        {
            m_Length += written;
        }
    }

    private void AppendNumber(long value, char format, byte precision)
    {
        Reserve(32);
        if (Utf8Formatter.TryFormat(value, m_Buffer.AsSpan(m_Length), out var written, new System.Buffers.StandardFormat(format, precision)))
        {
            m_Length += written;
        }
    }

    private void Reserve(int bytes)
    {
        if (m_Length + bytes <= m_Buffer.Length)
        {
            return;
        }

        Flush();
        if (bytes > m_Buffer.Length)
        {
            m_Buffer = new byte[bytes];
        }
    }
}
