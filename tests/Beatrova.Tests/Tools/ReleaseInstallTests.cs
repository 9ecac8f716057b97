/*
 * Runs the real install and uninstall scripts against a release built in a temporary folder. The
 * constructor prepares that release and a home folder with files already in it; each test then
 * runs the scripts through Run, which points HOME at the temporary home. Snapshot records a folder
 * tree before and after, so comparing two snapshots shows whether anything was left behind, lost
 * or changed.
 */
using Beatrova.Tooling;

namespace Beatrova.Tests.Tools;

/// <summary>
/// The release's install.sh and uninstall.sh on an unpacked release whose app is a stand-in
/// script: what they put where, that the installed launcher reaches the app through the link,
/// that uninstalling leaves the prefix exactly as it was, and that the player's saves stay.
/// </summary>
[Trait("Category", "Process")]
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ReleaseInstallTests : IDisposable
{
    private const string AppId = "example.beatrova.Beatrova";

    private readonly TempFolder _dir = new();

    public ReleaseInstallTests()
    {
        Home = Path.Combine(_dir.Path, "home");
        Release = Path.Combine(_dir.Path, "unpacked", "Beatrova-9.9.9-linux-x64");
        MakeRelease(Release);

        // A returning player's saves and settings, and someone else's files in the shared folders.
        Write(Path.Combine(Home, ".local", "share", "Beatrova", "prefs.db"), "saved progress");
        Write(Path.Combine(Home, ".config", "Beatrova", "settings.json"), "{}");
        Write(Path.Combine(Home, ".local", "share", "icons", "hicolor", "48x48", "apps", "other.png"), "another app's icon");
        Write(Path.Combine(Home, ".local", "share", "applications", "other.desktop"), "another app");
        // This folder is there, and empty, before the install, so the snapshot comparison also
        // requires that uninstalling keeps a folder it did not create.
        Directory.CreateDirectory(Path.Combine(Home, ".local", "bin"));
    }

    private string Home { get; }

    private string Release { get; }

    private string Installer => Path.Combine(Release, "desktop", "install.sh");

    private string Uninstaller => Path.Combine(Release, "desktop", "uninstall.sh");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Installs_into_dot_local_by_default_and_uninstalling_leaves_everything_as_it_was()
    {
        var local = Path.Combine(Home, ".local");
        // Taken before the install and after the constructor's writes, so it holds the saves and
        // the other apps' files that must survive.
        var before = Snapshot(Home);

        var install = Run(Installer);
        Assert.True(install.Code == 0, install.Output);

        var link = Path.Combine(local, "bin", "beatrova");
        // LinkTarget gives the link's text as stored, so this requires an absolute path to the
        // launcher under lib.
        Assert.Equal(Path.Combine(local, "lib", "beatrova", "beatrova"), new FileInfo(link).LinkTarget);
        Assert.True(File.Exists(Path.Combine(local, "lib", "beatrova", "app", "content", "songs", "Tutorial.json")));
        Assert.True(File.Exists(Path.Combine(local, "lib", "beatrova", "LICENSE")));
        Assert.True(File.Exists(Path.Combine(local, "share", "metainfo", AppId + ".metainfo.xml")));
        Assert.True(File.Exists(Path.Combine(local, "share", "icons", "hicolor", "16x16", "apps", AppId + ".png")));
        Assert.True(File.Exists(Path.Combine(local, "share", "icons", "hicolor", "512x512", "apps", AppId + ".png")));
        var entry = File.ReadAllLines(Path.Combine(local, "share", "applications", AppId + ".desktop"));
        // Contains on an array of lines matches a whole line, so a path without special characters
        // must appear here unquoted.
        Assert.Contains("Exec=" + link, entry);
        Assert.Contains("TryExec=" + link, entry);

        // The installed launcher, started through its link from elsewhere, runs the app with the arguments.
        var started = Run(link, "--windowed", "two words");
        Assert.True(started.Code == 0, started.Output);
        // The app script prints its own folder and then one line per argument. "two words" on a
        // single line proves that the launcher passes arguments on without splitting them at
        // spaces.
        Assert.Equal(["app ran in " + Path.Combine(local, "lib", "beatrova", "app"), "arg --windowed", "arg two words"], started.Lines);

        var uninstall = Run(Uninstaller);
        Assert.True(uninstall.Code == 0, uninstall.Output);
        Assert.Equal(before, Snapshot(Home));
    }

    [Fact]
    public void A_prefix_with_spaces_and_dollars_gets_a_quoted_valid_entry_and_a_second_install_replaces_the_first()
    {
        // An ordinary C# string, so the folder is literally named "$HOME and 100%". It has a
        // space, a dollar and a percent sign, each needing care in a desktop entry.
        var prefix = Path.Combine(_dir.Path, "odd place", "$HOME and 100%");
        Directory.CreateDirectory(prefix);
        // The prefix exists but is empty, so this list is empty and the final comparison also
        // fails on leftover bin, lib or share folders.
        var before = Snapshot(prefix);

        Assert.Equal(0, Run(Installer, "--prefix", prefix).Code);
        var again = Run(Installer, "--prefix", prefix);
        Assert.True(again.Code == 0, again.Output);
        Assert.Contains("Removing the earlier install", again.Output, StringComparison.Ordinal);

        var entryPath = Path.Combine(prefix, "share", "applications", AppId + ".desktop");
        var exec = File.ReadAllLines(entryPath).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
        // The C# text \\\\$ is two backslashes and a dollar in the file. A desktop entry is
        // unescaped twice, first as a string value (\\ becomes \) and then as a quoted argument
        // (\$ becomes $), and %% stands for one percent sign.
        Assert.Equal($"Exec=\"{_dir.Path}/odd place/\\\\$HOME and 100%%/bin/beatrova\"", exec);
        // Only checked where the validator is installed; elsewhere the exact comparison above has
        // to do.
        if (DisplayFixture.FindOnPath("desktop-file-validate") is { } validate)
        {
            var valid = Run(validate, entryPath);
            Assert.True(valid.Code == 0, valid.Output);
        }

        var started = Run(Path.Combine(prefix, "bin", "beatrova"));
        Assert.True(started.Code == 0, started.Output);

        // Uses the copy of the uninstaller that the install put under lib, which must therefore
        // cope with removing its own folder.
        Assert.Equal(0, Run(Path.Combine(prefix, "lib", "beatrova", "uninstall.sh"), "--prefix", prefix).Code);
        Assert.Equal(before, Snapshot(prefix));
    }

    [Fact]
    public void A_launcher_in_bin_that_is_not_ours_stops_the_install_before_anything_is_written()
    {
        var prefix = Path.Combine(_dir.Path, "prefix");
        Write(Path.Combine(prefix, "bin", "beatrova"), "someone else's");
        var before = Snapshot(prefix);

        var install = Run(Installer, "--prefix", prefix);
        // Both the exit code and the message are checked, so a script that fails for another
        // reason does not pass as a refusal.
        Assert.Equal(1, install.Code);
        Assert.Contains("was not installed by Beatrova", install.Output, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(prefix));

        // Uninstalling must refuse as well: nothing was installed here, and the file in bin
        // belongs to someone else.
        var uninstall = Run(Uninstaller, "--prefix", prefix);
        Assert.Equal(1, uninstall.Code);
        Assert.Equal(before, Snapshot(prefix));
    }

    [Fact]
    public void Uninstall_removes_only_what_the_list_names_under_the_prefix_and_keeps_what_was_added_since()
    {
        var prefix = Path.Combine(_dir.Path, "prefix");
        Assert.Equal(0, Run(Installer, "--prefix", prefix).Code);

        // Files that came later, and a list line that points outside the prefix, are left alone.
        var outside = Path.Combine(_dir.Path, "outside.txt");
        Write(outside, "not under the prefix");
        var added = Path.Combine(prefix, "share", "icons", "hicolor", "16x16", "apps", "later.png");
        Write(added, "installed by something else afterwards");
        // Both lines lead to the same outside file. The first starts with the prefix as text and
        // leaves it through "..", so a plain starts-with check would let it through; the second is
        // outside at first sight.
        File.AppendAllText(Path.Combine(prefix, "lib", "beatrova", "installed-files"), $"f {prefix}/../outside.txt\nf {outside}\n");

        Assert.Equal(0, Run(Uninstaller, "--prefix", prefix).Code);
        Assert.True(File.Exists(outside));
        Assert.True(File.Exists(added));
        Assert.False(Directory.Exists(Path.Combine(prefix, "lib")));
        Assert.False(File.Exists(Path.Combine(prefix, "bin", "beatrova")));
        // Only files are listed here, so empty folders would go unnoticed; the check on lib above
        // covers that one folder.
        Assert.Equal([added], Directory.GetFiles(prefix, "*", SearchOption.AllDirectories));
    }

    /// <summary>An unpacked release as the release script lays it out, with a script for the app.</summary>
    private static void MakeRelease(string release)
    {
        var tools = Path.Combine(RepoContent.Root, "tools", "release");
        var app = Path.Combine(release, "app");
        // Prints the folder it lies in, then each argument on its own line, which is the output
        // the launcher test compares.
        Write(Path.Combine(app, "Beatrova"), "#!/bin/sh\necho \"app ran in $(cd \"$(dirname \"$0\")\" && pwd)\"\nfor a in \"$@\"; do echo \"arg $a\"; done\n");
        // The bits are rwxr-xr-x (755). A file written as text is not executable, and the launcher
        // could not start it without this.
        File.SetUnixFileMode(Path.Combine(app, "Beatrova"), (UnixFileMode)0b111_101_101);
        Write(Path.Combine(app, "content", "songs", "Tutorial.json"), "{}");
        File.Copy(Path.Combine(tools, "beatrova"), Path.Combine(release, "beatrova"));
        File.SetUnixFileMode(Path.Combine(release, "beatrova"), (UnixFileMode)0b111_101_101);
        File.Copy(Path.Combine(RepoContent.Root, "LICENSE"), Path.Combine(release, "LICENSE"));
        var desktop = Path.Combine(release, "desktop");
        Directory.CreateDirectory(desktop);
        foreach (var f in new[] { AppId + ".desktop", "install.sh", "uninstall.sh" })
        {
            // On Unix, File.Copy carries the permission bits over, so the scripts are as
            // executable here as they are in the repository.
            File.Copy(Path.Combine(tools, f), Path.Combine(desktop, f));
        }

        File.WriteAllText(Path.Combine(desktop, AppId + ".metainfo.xml"), File.ReadAllText(Path.Combine(tools, AppId + ".metainfo.xml.in")).Replace("@VERSION@", "9.9.9", StringComparison.Ordinal).Replace("@DATE@", "2026-12-31", StringComparison.Ordinal));
        // The default install test looks for exactly these two sizes, so change both together.
        foreach (var size in new[] { 16, 512 })
        {
            Write(Path.Combine(desktop, "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png"), "png " + size);
        }
    }

    /// <summary>Every path under <paramref name="root"/> with its kind and, for files, their text.</summary>
    private static List<string> Snapshot(string root)
    {
        if (!Directory.Exists(root))
        {
            return [];
        }

        // The ordinal sort makes two lists comparable whatever order the file system returns. A
        // changed text shows up as a different entry, but permissions are not recorded, so a
        // changed mode would not.
        return [.. Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Directory.Exists(p) ? "d " + p : "f " + p + " = " + File.ReadAllText(p))
            .Order(StringComparer.Ordinal)];
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private (int Code, string Output, string[] Lines) Run(string program, params string[] args)
    {
        // The working directory is the temporary root and not the release, so the scripts must
        // find their files from their own location. HOME keeps the default prefix out of the real
        // home folder.
        using var p = RunningProcess.Start(program, args, new Dictionary<string, string?> { ["HOME"] = Home }, workingDirectory: _dir.Path);
        var code = p.ExitCodeWithin(TimeSpan.FromSeconds(60));
        // Output joins both streams so that a failed assertion shows errors too; Lines leaves out
        // empty lines.
        return (code, p.OutputText + "\n" + p.ErrorText, [.. p.Lines().Where(l => l.Length > 0)]);
    }
}
