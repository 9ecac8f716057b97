using System.Globalization;
using System.Text;
using Beatrova.Platform.Device;

namespace Beatrova.Platform.Log;

/// <summary>
/// The log file, Beatrova.log in the data folder: one line per entry, time-stamped, error lines
/// marked "ERROR", each flushed as it is written so a crash loses nothing before it. Opening
/// a new run's file keeps the last five runs (Beatrova.log, Beatrova.1.log … Beatrova.4.log).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string BaseName = "Beatrova";
    public const int KeptRuns = 5;

    private readonly object _gate = new();
    private readonly Func<DateTime> _localNow;
    private readonly StringBuilder _line = new(256);
    private StreamWriter? _writer;

    /// <exception cref="IOException">The folder cannot hold the log file.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot hold the log file.</exception>
    public FileLogSink(string folder, Func<DateTime>? localNow = null)
    {
        _localNow = localNow ?? DesktopDeviceServices.ReadLocalClock;
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(Path.GetFullPath(folder), BaseName + ".log");
        Rotate(folder);

        // Made new, never opened through a link left under its name. Readers (a player sending
        // the log, tail -f) may look while the game writes.
        File.Delete(FilePath);
        var stream = new FileStream(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = false };
    }

    /// <summary>A sink writing to <paramref name="stream"/> (tests: a stream that refuses writes).</summary>
    internal FileLogSink(Stream stream, string filePath, Func<DateTime> localNow)
    {
        _localNow = localNow;
        FilePath = filePath;
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = false };
    }

    public string FilePath { get; }

    /// <summary>The log file of the run <paramref name="runsAgo"/> runs before this one (0: this run).</summary>
    public static string RunFileName(int runsAgo) => runsAgo == 0 ? BaseName + ".log" : $"{BaseName}.{runsAgo}.log";

    /// <summary>The sink, or null after telling <paramref name="log"/>'s other sinks why there is none.</summary>
    public static FileLogSink? TryOpen(string folder, DebugLog? log, Func<DateTime>? localNow = null)
    {
        try
        {
            return new FileLogSink(folder, localNow);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Log: no log file in {folder}: {ex.Message}");
            return null;
        }
    }

    public void Write(string line, bool isError)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            _line.Clear();
            _line.Append(_localNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
            _line.Append(isError ? " ERROR " : " ");
            // A stack trace stays in its entry's line, so every line of the file starts with a time.
            foreach (var c in line ?? "")
            {
                if (c == '\n')
                {
                    _line.Append(" | ");
                }
                else if (c != '\r')
                {
                    _line.Append(c);
                }
            }

            try
            {
                _writer.WriteLine(_line);
                _writer.Flush();
            }
            catch (IOException)
            {
                // A full disk: the line is lost, the game goes on; later lines land once there is room.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (IOException)
            {
                // What could not be flushed to a full disk is lost; the file is closed all the same.
            }

            _writer = null;
        }
    }

    private static void Rotate(string folder)
    {
        var oldest = Path.Combine(folder, RunFileName(KeptRuns - 1));
        if (File.Exists(oldest))
        {
            File.Delete(oldest);
        }

        for (var n = KeptRuns - 2; n >= 0; n--)
        {
            var from = Path.Combine(folder, RunFileName(n));
            if (File.Exists(from))
            {
                File.Move(from, Path.Combine(folder, RunFileName(n + 1)), overwrite: true);
            }
        }
    }
}
