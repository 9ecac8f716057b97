/*
 * Stores progress in a data folder, takes away write permission, and has a child process show what
 * it can read and report that it can't save. The order matters: the database is written first, its
 * files are recorded, permissions are then removed, and only after that does the child start.
 * Comparing the files afterwards shows that the child neither changed nor added anything.
 * `Dispose` gives the owner write permission on the data folder again before the temporary folder
 * is cleaned up.
 */
using Beatrova.Platform.Storage;
using Beatrova.Tooling;

namespace Beatrova.Tests.Platform.Storage;

/// <summary>
/// A data folder its user may read but not write, for real: the store is opened in a process of
/// its own, run as an unprivileged user when the tests run as root (root writes anywhere).
/// </summary>
[Trait("Category", "Process")]
public sealed class ReadOnlyDataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            // Deleting files needs write permission on the directory that holds them, so it is
            // restored before the clean-up.
            File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        _folder.Dispose();
    }

    private string Data => _folder.File("data");

    [SkippableTheory]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    [InlineData("after a clean exit")]
    [InlineData("after a crash")]
    public void A_read_only_data_folder_shows_the_stored_progress_and_says_nothing_can_be_saved(string state)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions");
        var asRoot = Environment.UserName == "root";
        Skip.If(asRoot && !File.Exists("/usr/bin/setpriv"), "running as root needs setpriv to drop to an unprivileged user");
        Directory.CreateDirectory(Data);
        var store = SqlitePreferenceStore.Open(Path.Combine(Data, "prefs.db"));
        store.SetInt("key_coin", 1234);
        store.SetString("key_star_3", "1,1,0");
        if (state == "after a crash")
        {
            // The file and its log as a kill leaves them.
            foreach (var name in new[] { "prefs.db", "prefs.db-wal", "prefs.db-shm" })
            {
                // Copied while the store is still open, when the latest writes may exist only in
                // the `-wal` file.
                File.Copy(Path.Combine(Data, name), _folder.File(name));
            }

            // A clean close normally merges the log into the database and removes the side files,
            // so the copies are put back afterwards to recreate the crashed state.
            store.Dispose();
            foreach (var name in new[] { "prefs.db", "prefs.db-wal", "prefs.db-shm" })
            {
                File.Copy(_folder.File(name), Path.Combine(Data, name), overwrite: true);
            }
        }
        else
        {
            store.Dispose();
        }

        // `ToList` reads the bytes now; a lazy query would read them again at the end and compare
        // the files with themselves. Sorting is needed because `GetFiles` promises no order.
        var before = Directory.GetFiles(Data).Order(StringComparer.Ordinal).Select(f => (f, File.ReadAllBytes(f))).ToList();
        // On a directory the execute bit allows entry. Group and others get it as well, because
        // under root the child runs as a different user from the folder's owner.
        const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(_folder.Path, ReadOnly);
        File.SetUnixFileMode(Data, ReadOnly);
        foreach (var (file, _) in before)
        {
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        var output = Run(asRoot, "prefs-show", Data);

        // The closing " ." marks the end of the value, so a longer number such as 12345 would not
        // match.
        Assert.Contains("coins 1234 .", output, StringComparison.Ordinal);
        Assert.Contains("stars 1,1,0 .", output, StringComparison.Ordinal);
        Assert.Contains("notice Your saved progress is shown, but nothing can be saved right now (the data folder cannot be written). The game keeps trying. .", output, StringComparison.Ordinal);
        Assert.Contains("saved no: the data folder cannot be written .", output, StringComparison.Ordinal);
        Assert.Contains("lost: key_coin", output, StringComparison.Ordinal);
        Assert.Equal(before.Select(b => b.f), Directory.GetFiles(Data).Order(StringComparer.Ordinal));
        Assert.All(before, b => Assert.Equal(b.Item2, File.ReadAllBytes(b.f)));
    }

    /// <summary>
    /// Runs the test child with `args` and returns its standard output followed by its error
    /// output, so callers can look for a line without knowing which stream carried it. A non-zero
    /// exit fails the test and shows both streams.
    /// </summary>
    private static string Run(bool asRoot, params string[] args)
    {
        var dotnet = RunningProcess.DotnetHost;

        // The unprivileged user has no home of its own to write to.
        var environment = new Dictionary<string, string?> { ["HOME"] = Path.GetTempPath(), ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1" };
        // Under root, `setpriv` switches to user and group 65534 and drops the supplementary
        // groups before starting the .NET host, since root would ignore the permission bits.
        using var child = asRoot
            ? RunningProcess.Start("/usr/bin/setpriv", ["--reuid=65534", "--regid=65534", "--clear-groups", dotnet, ChildProcess.TestChildPath, .. args], environment)
            : ChildProcess.TestChild(environment, null, args);
        var code = child.ExitCodeWithin(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}\n{child.OutputText}\n{child.ErrorText}");
        return child.OutputText + "\n" + child.ErrorText;
    }
}
