/*
 * Exercises DesktopDeviceServices against a temporary data folder: the version text, the
 * installation's device id, opening web links, the clock and the sleep setting. Most tests use
 * Recording, which swaps the process start for a list, so what would be launched can be inspected
 * without launching it. One test runs a real script instead. Log lines go to a memory sink shared
 * by a test's services, so error counts add up over all the instances it makes with that log.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
using Beatrova.Platform.Device;
using Beatrova.Platform.Log;
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Platform.Device;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _logLines = new();
    private readonly DebugLog _log = new();
    private readonly List<ProcessStartInfo> _started = new();

    public DeviceServicesTests() => _log.AddSink(_logLines);

    public void Dispose() => _folder.Dispose();

    private DataFolders Folders => DataFolders.UnderDirectory(_folder.Path);

    /// <summary>
    /// Each call makes a fresh instance over the same folder, log and list, which stands for a
    /// restart of the game: whatever two instances agree on must have come from disk. Returning
    /// true reports a successful start.
    /// </summary>
    private DesktopDeviceServices Recording() => new(Folders, _log, info =>
    {
        _started.Add(info);
        return true;
    });

    /// <summary>
    /// Builds an in-memory assembly carrying just the attribute that ReadVersion looks at, so any
    /// version text can be tried without compiling one.
    /// </summary>
    private static AssemblyBuilder AssemblyWithVersion(string informational)
    {
        var builder = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Versioned" + informational.GetHashCode()), AssemblyBuilderAccess.Run);
        var ctor = typeof(AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!;
        builder.SetCustomAttribute(new CustomAttributeBuilder(ctor, [informational]));
        return builder;
    }

    /// <summary>
    /// The text is cut at the plus sign, a pre-release part after a hyphen stays, and an empty
    /// version falls back to 1.0.0.
    /// </summary>
    [Theory]
    [InlineData("2.3.4+5f1c2d9e0a", "2.3.4")]
    [InlineData("1.4.0-beta.2", "1.4.0-beta.2")]
    [InlineData("", "1.0.0")]
    public void The_version_is_the_informational_version_without_its_build_suffix(string informational, string shown)
    {
        Assert.Equal(shown, DesktopDeviceServices.ReadVersion(AssemblyWithVersion(informational)));
    }

    [Fact]
    public void Without_an_entry_assembly_the_version_is_1_0_0()
    {
        Assert.Equal("1.0.0", DesktopDeviceServices.ReadVersion(null));
        Assert.Equal(PlatformKind.Desktop, Recording().Platform);
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_for_the_installation()
    {
        var first = Recording().DeviceId;
        // A second instance has nothing in memory, so an equal id shows that the first one wrote
        // the file.
        var again = Recording().DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.Equal(first, File.ReadAllText(Path.Combine(_folder.Path, DesktopDeviceServices.DeviceIdFileName)).Trim());

        using var other = new TempFolder();
        // Another data folder counts as another installation and gets its own id.
        Assert.NotEqual(first, new DesktopDeviceServices(DataFolders.UnderDirectory(other.Path)).DeviceId);
        Assert.Empty(_logLines.Errors);
    }

    [Fact]
    public void A_spoiled_device_id_file_is_replaced()
    {
        File.WriteAllText(Path.Combine(_folder.Path, DesktopDeviceServices.DeviceIdFileName), "not an id");
        var services = Recording();
        var id = services.DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, Recording().DeviceId);
        // One line for both instances: the first reports the bad file and replaces it, the second
        // reads a good id and logs nothing.
        Assert.Single(_logLines.Errors);
    }

    [Fact]
    public void A_device_id_that_cannot_be_kept_still_holds_for_the_run()
    {
        var blocked = _folder.File("blocked");
        // A plain file where the folder belongs makes the write fail whatever rights the test runs
        // with.
        File.WriteAllText(blocked, "a file where the data folder should be");
        var services = new DesktopDeviceServices(DataFolders.UnderDirectory(blocked), _log);

        var id = services.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // With nothing on disk, the same instance has to remember the id it made.
        Assert.Equal(id, services.DeviceId);
        Assert.Contains(_logLines.Errors, l => l.Contains("for this run only", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers blank text, links without a scheme, local paths, other schemes, a web scheme without
    /// a host, a line break inside the link, and text an opener could take for an option. Each must
    /// be refused before any start, with one error line.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("www.example.com/app")]
    [InlineData("/usr/bin/sh")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("http://")]
    [InlineData("https://example.com/a\nrm -rf ~")]
    [InlineData("--help")]
    public void Only_absolute_web_links_are_opened(string url)
    {
        var services = Recording();

        Assert.False(services.OpenUrl(url));
        Assert.Empty(_started);
        Assert.Single(_logLines.Errors);
    }

    [Fact]
    public void A_web_link_goes_to_the_opener_as_one_argument_without_a_shell()
    {
        var services = Recording();
        var bin = Directory.CreateDirectory(_folder.File("bin")).FullName;
        var opener = MakeExecutable(Path.Combine(bin, "xdg-open"));
        services.OpenCommand = "xdg-open";
        // The search is limited to this folder, so an opener installed on the machine cannot be
        // picked up.
        services.SearchPath = bin;

        Assert.True(services.OpenUrl("https://store.example.com/app?id=beatrova&ref=rate"));
        Assert.True(services.OpenUrl("HTTP://Example.com"));

        Assert.Equal(2, _started.Count);
        var info = _started[0];
        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        // The ampersand and question mark arrive untouched because the link is a single list
        // entry; the Arguments string, which would need quoting, stays empty.
        Assert.Equal(["https://store.example.com/app?id=beatrova&ref=rate"], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        // The link is passed in its normalised form: scheme and host in lower case, with a slash
        // for the empty path.
        Assert.Equal(["http://example.com/"], _started[1].ArgumentList);
        Assert.Empty(_logLines.Errors);
    }

    [Fact]
    public void An_opener_that_fails_gives_false_and_an_error_line()
    {
        // Two ways to fail: here the injected starter throws, below the built-in start is given a
        // path that does not exist. Neither exception may reach the caller, and each failure adds
        // one error line.
        var throwing = new DesktopDeviceServices(Folders, _log, _ => throw new Win32Exception(2, "No such file"));
        Assert.False(throwing.OpenUrl("https://example.com"));

        var missing = new DesktopDeviceServices(Folders, _log) { OpenCommand = _folder.File("no-such-opener") };
        Assert.False(missing.OpenUrl("https://example.com"));

        Assert.Equal(2, _logLines.Errors.Count);
    }

    [Fact]
    [Trait("Category", "Process")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_real_opener_is_started_and_not_waited_for()
    {
        // A stand-in opener that holds until the test lets it go, then writes its argument down.
        var release = _folder.File("release");
        var output = _folder.File("opened.txt");
        var script = _folder.File("fake-open.sh");
        // Writes the argument count before the first argument, so a link split into several words
        // would show as a number other than 1.
        File.WriteAllText(script, $"#!/bin/sh\nwhile [ ! -e '{release}' ]; do sleep 0.01; done\nprintf '%s|%s' \"$#\" \"$1\" > '{output}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var services = new DesktopDeviceServices(Folders, _log) { OpenCommand = script };
        // Holds a command substitution, a semicolon, an ampersand and quotes: a shell reading this
        // text would act on them, and the file checks at the end would notice.
        const string Url = "https://example.com/p?q=$(touch%20pwned);echo&x='1'";

        // Returns while the opener is still waiting: nothing blocks on it.
        Assert.True(services.OpenUrl(Url));
        // The script cannot have written yet, since the release file does not exist; the call
        // therefore returned before the opener finished.
        Assert.False(File.Exists(output));

        File.WriteAllText(release, "");
        var deadline = Environment.TickCount64 + 20_000;
        // The shell creates the output file before printf fills it, so existence alone is not
        // enough; an empty file counts as not ready.
        while (!File.Exists(output) || File.ReadAllText(output).Length == 0)
        {
            Assert.True(Environment.TickCount64 < deadline, "the opener never ran");
            Thread.Sleep(10);
        }

        Thread.Sleep(50);
        Assert.Equal("1|" + new Uri(Url).AbsoluteUri, File.ReadAllText(output));
        // Looks in the temporary folder and in the test process's own current folder, the two
        // places where the substituted command might have left its file.
        Assert.False(File.Exists(_folder.File("pwned")));
        Assert.False(File.Exists("pwned"));
    }

    /// <summary>
    /// An empty PATH entry traditionally means the current folder, so it is tried along with the
    /// dot and the relative names. In each case the search must go past it to the absolute folder
    /// that follows.
    /// </summary>
    [Theory]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("bin")]
    [InlineData("./bin")]
    public void The_opener_is_started_by_its_absolute_path_on_path_never_from_the_current_folder(string relativeEntry)
    {
        // The current folder's entry comes first; the real opener's folder after it.
        var real = Directory.CreateDirectory(_folder.File("usr-bin")).FullName;
        var opener = MakeExecutable(Path.Combine(real, "xdg-open"));
        var services = Recording();
        services.SearchPath = relativeEntry + Path.PathSeparator + real;

        Assert.True(services.OpenUrl("https://example.com"));

        Assert.Equal(opener, Assert.Single(_started).FileName);
    }

    [Fact]
    public void Without_an_opener_on_path_nothing_is_started_and_the_log_says_so()
    {
        var services = Recording();
        // Three entries that must not count: the current folder, a folder whose xdg-open lacks the
        // execute permission, and one where xdg-open is itself a directory.
        var notExecutable = Directory.CreateDirectory(_folder.File("bin")).FullName;
        File.WriteAllText(Path.Combine(notExecutable, "xdg-open"), "#!/bin/sh\n");
        Directory.CreateDirectory(_folder.File("dir-bin/xdg-open"));
        services.SearchPath = $".{Path.PathSeparator}{notExecutable}{Path.PathSeparator}{_folder.File("dir-bin")}";

        Assert.False(services.OpenUrl("https://example.com"));

        Assert.Empty(_started);
        Assert.Contains(_logLines.Errors, e => e.Contains("no xdg-open on PATH", StringComparison.Ordinal));
    }

    [Fact]
    public void A_device_id_file_that_is_a_fifo_is_not_waited_on_and_the_temporary_file_is_never_written_through()
    {
        var idFile = _folder.File(DesktopDeviceServices.DeviceIdFileName);
        // Opening a fifo for reading normally blocks until a writer appears, so a plain read of
        // the id file would hang here.
        SpecialFiles.MakeFifo(idFile);
        var victim = _folder.File("victim");
        File.WriteAllText(victim, "keep me");
        // A link waits under the temporary file's name: writing through it would overwrite the
        // victim's text, which is compared below.
        File.CreateSymbolicLink(idFile + ".tmp", victim);

        var id = SpecialFiles.WithoutBlocking(idFile, () => Recording().DeviceId);

        Assert.True(Guid.TryParseExact(id, "N", out _));
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(id, File.ReadAllText(idFile).Trim());
        // A new instance reads the same id, so the fifo has been replaced by an ordinary file that
        // lasts.
        Assert.Equal(id, Recording().DeviceId);
    }

    private static string MakeExecutable(string path)
    {
        File.WriteAllText(path, "#!/bin/sh\nexit 0\n");
        // Windows has no Unix file modes and the call throws there, so it is skipped.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }

    [Fact]
    public void The_wall_clock_and_the_sleep_setting()
    {
        var services = Recording();
        var local = services.LocalNow;
        var utc = services.UtcNow;

        Assert.Equal(DateTimeKind.Local, local.Kind);
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
        // The two clocks are read one after the other, so they may differ slightly; Duration drops
        // the sign, and a minute leaves ample room.
        Assert.InRange((local.ToUniversalTime() - utc).Duration(), TimeSpan.Zero, TimeSpan.FromMinutes(1));
        Assert.True(utc.Year >= 2024);

        services.SleepTimeout = -1;
        Assert.Equal(-1, services.SleepTimeout);
    }
}
