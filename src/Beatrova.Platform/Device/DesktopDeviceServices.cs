using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Storage;

namespace Beatrova.Platform.Device;

/// <summary>
/// The desktop's answers: the game's version, a per-installation id kept in the data folder,
/// links handed to the desktop's opener, and the wall clock.
/// </summary>
public sealed class DesktopDeviceServices : IDeviceServices
{
    public const string DeviceIdFileName = "device-id";

    /// <summary>The id is 32 characters; a file far longer is not ours.</summary>
    private const int MaxDeviceIdFileBytes = 1024;

    private readonly DebugLog? _log;
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly Lazy<string> _deviceId;

    /// <param name="folders">Where the device id is kept.</param>
    /// <param name="log">Where failures to open links or keep the id are told.</param>
    /// <param name="startProcess">Starts the link opener; replaced in tests. Returns whether it started.</param>
    public DesktopDeviceServices(DataFolders folders, DebugLog? log = null, Func<ProcessStartInfo, bool>? startProcess = null)
    {
        Folders = folders;
        _log = log;
        _start = startProcess ?? StartDetached;
        _deviceId = new Lazy<string>(LoadOrCreateDeviceId);
        ApplicationVersion = ReadVersion(Assembly.GetEntryAssembly());
    }

    public DataFolders Folders { get; }

    public string ApplicationVersion { get; }

    public PlatformKind Platform => PlatformKind.Desktop;

    public string DeviceId => _deviceId.Value;

    /// <summary>Kept for the game to read back; a desktop screen's sleep is the desktop's business.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>The program that opens links (<c>xdg-open</c> on Linux): a name looked up on PATH, or an absolute path.</summary>
    public string OpenCommand { get; set; } =
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Where <see cref="OpenCommand"/> is looked for; the process's PATH when null.</summary>
    public string? SearchPath { get; set; }

    public DateTime LocalNow => ReadLocalClock();

    public DateTime UtcNow => ReadUtcClock();

    /// <summary>The informational version of <paramref name="assembly"/> without its build suffix; "1.0.0" when it has none.</summary>
    public static string ReadVersion(Assembly? assembly)
    {
        var v = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(v))
        {
            return "1.0.0";
        }

        // The SDK appends "+<commit>"; the player sees the version alone.
        var plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v.Trim();
    }

#pragma warning disable RS0030 // This class owns the wall clock: every other reader goes through IDeviceServices.
    /// <summary>The system's local time. Only for code that runs before a device service exists (stamps in file names).</summary>
    public static DateTime ReadLocalClock() => DateTime.Now;

    public static DateTime ReadUtcClock() => DateTime.UtcNow;
#pragma warning restore RS0030

    public bool OpenUrl(string url)
    {
        if (!IsWebLink(url, out var uri))
        {
            // The link is outside input: shown printable and on one line, it cannot forge log lines.
            _log?.Error($"Device: refused to open '{ResourcePath.ForLog(url)}': only absolute http and https links are opened.");
            return false;
        }

        // By its absolute path on PATH: a bare name would also find one in the current folder.
        if (ProgramPath.Find(OpenCommand, SearchPath) is not { } program)
        {
            _log?.Error($"Device: could not open '{uri.AbsoluteUri}': there is no {OpenCommand} on PATH.");
            return false;
        }

        // No shell, and the link as one argument: nothing in it is ever read as a command.
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if (_start(info))
            {
                return true;
            }

            _log?.Error($"Device: could not open '{uri.AbsoluteUri}': {OpenCommand} did not start.");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log?.Error($"Device: could not open '{uri.AbsoluteUri}' with {OpenCommand}: {ex.Message}");
        }

        return false;
    }

    internal static bool IsWebLink(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl))
        {
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) ||
            (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) ||
            string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        // Process.Start forks and returns; nobody waits for the opener. Exited lets the runtime
        // reap it and frees the handle.
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.Exited += (_, _) => process.Dispose();
        if (process.Start())
        {
            return true;
        }

        process.Dispose();
        return false;
    }

    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(Folders.DataFolder, DeviceIdFileName);
        try
        {
            var text = RegularFile.ReadAllText(path, MaxDeviceIdFileBytes).Trim();
            if (Guid.TryParseExact(text, "N", out _))
            {
                return text;
            }

            _log?.Error($"Device: {path} does not hold a device id; making a new one.");
        }
        catch (FileNotFoundException)
        {
            // The first start: made below.
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Device: could not read {path}: {ex.Message}");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Folders.DataFolder);
            // Written beside and renamed over, so a crash never leaves half an id.
            AtomicFile.Write(path, System.Text.Encoding.ASCII.GetBytes(id + "\n"), flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Device: could not keep the device id in {path}: {ex.Message}; it holds for this run only.");
        }

        return id;
    }
}
