/*
 * Covers where the game's data, configuration and cache go, and the lock that keeps a data folder
 * to one holder. Paths come from the XDG variables, from the home folder when those are unusable,
 * or from a directory the user names, which then holds everything. ResolveUsable adds a list of
 * fallback folders for when the per-user place cannot be made, and reports through its notice and
 * the log. The tests point the environment variables at a temporary folder, so the real home is
 * left alone.
 */
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Platform.Storage;

public sealed class DataFoldersTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Per_user_folders_follow_the_xdg_variables_and_are_created()
    {
        var data = _folder.File("xdg-data");
        var config = _folder.File("xdg-config");
        using var env = new EnvironmentScope().Set("XDG_DATA_HOME", data).Set("XDG_CONFIG_HOME", config);

        var folders = DataFolders.ForCurrentUser();

        Assert.Equal(Path.Combine(data, "Beatrova"), folders.DataFolder);
        Assert.Equal(Path.Combine(config, "Beatrova"), folders.ConfigFolder);
        Assert.Equal(Path.Combine(data, "Beatrova", "cache"), folders.CacheFolder);
        Assert.Equal(Path.Combine(data, "Beatrova", "prefs.db"), folders.PreferencesPath);
        Assert.False(folders.IsOverride);
        // The base folders did not exist: asking for them made them.
        Assert.True(Directory.Exists(data));
        Assert.True(Directory.Exists(config));

        // Resolving is only relied on for the base folders; the game's own folders below them are
        // checked after this call.
        folders.EnsureCreated();
        Assert.True(Directory.Exists(folders.CacheFolder));
        Assert.True(Directory.Exists(folders.ConfigFolder));
    }

    /// <summary>
    /// A missing, an empty and a relative value are treated alike, as if the variable were not set.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/dir")]
    public void Without_a_usable_xdg_variable_the_home_folders_are_used(string? xdgValue)
    {
        using var env = new EnvironmentScope()
            .Set("HOME", _folder.Path)
            .Set("XDG_DATA_HOME", xdgValue)
            .Set("XDG_CONFIG_HOME", xdgValue);

        var folders = DataFolders.ForCurrentUser();

        Assert.Equal(Path.Combine(_folder.Path, ".local", "share", "Beatrova"), folders.DataFolder);
        Assert.Equal(Path.Combine(_folder.Path, ".config", "Beatrova"), folders.ConfigFolder);
    }

    [Fact]
    public void A_data_directory_holds_everything()
    {
        var dir = Path.Combine(_folder.Path, "portable");
        var folders = DataFolders.Resolve(dir);

        Assert.True(folders.IsOverride);
        Assert.Equal(dir, folders.DataFolder);
        Assert.StartsWith(dir + Path.DirectorySeparatorChar, folders.ConfigFolder);
        Assert.StartsWith(dir + Path.DirectorySeparatorChar, folders.CacheFolder);
        Assert.Equal(Path.Combine(dir, "prefs.db"), folders.PreferencesPath);
        // The two must differ, so that clearing the cache cannot take the configuration with it.
        Assert.NotEqual(folders.ConfigFolder, folders.CacheFolder);

        // Not on disk until asked for.
        Assert.False(Directory.Exists(dir));
        folders.EnsureCreated();
        Assert.True(Directory.Exists(folders.ConfigFolder));
        Assert.True(Directory.Exists(folders.CacheFolder));
    }

    [Fact]
    public void A_relative_data_directory_is_taken_from_the_working_folder()
    {
        var folders = DataFolders.UnderDirectory("some-dir");
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "some-dir"), folders.DataFolder);

        // Set before the next line because a blank argument counts as none given, and Resolve then
        // goes to the per-user folders and may create them.
        using var env = new EnvironmentScope().Set("XDG_DATA_HOME", _folder.File("d")).Set("XDG_CONFIG_HOME", _folder.File("c"));
        Assert.False(DataFolders.Resolve("  ").IsOverride);
        // Unlike Resolve, UnderDirectory has no per-user place to turn to, so an empty path is an
        // error.
        Assert.Throws<ArgumentException>(() => DataFolders.UnderDirectory(""));
    }

    [Fact]
    public void A_home_where_nothing_can_be_made_falls_back_and_never_throws()
    {
        // A file where the home folder should be: nothing can be made under it, not even by root.
        var home = _folder.File("home-is-a-file");
        File.WriteAllText(home, "x");
        using var env = new EnvironmentScope().Set("HOME", home).Set("XDG_DATA_HOME", null).Set("XDG_CONFIG_HOME", null);
        var log = new Beatrova.Platform.Log.DebugLog();
        var lines = new Beatrova.Platform.Log.MemoryLogSink();
        log.AddSink(lines);
        // This candidate also lies below the file, so it fails like the home does and the search
        // has to go on to the second one.
        var besideGame = Path.Combine(home, "userdata");
        var temporary = _folder.File("tmp-fallback");

        var folders = DataFolders.ResolveUsable(null, log, out var notice, [besideGame, temporary]);

        Assert.Equal(temporary, folders.DataFolder);
        Assert.True(Directory.Exists(folders.DataFolder));
        Assert.True(Directory.Exists(folders.ConfigFolder));
        Assert.NotNull(notice);
        Assert.Contains(temporary, notice, StringComparison.Ordinal);
        Assert.Contains(lines.Errors, e => e.Contains("using " + temporary, StringComparison.Ordinal));
        // The file in the way is left as it was; falling back does not clear a path by deleting.
        Assert.Equal("x", File.ReadAllText(home));
        // The default directory is worked out from the home alone. It does not follow the
        // fallback, so here it differs from the folder in use.
        Assert.Equal(Path.Combine(home, ".local", "share", "Beatrova"), Beatrova.AppCommandLine.DefaultDataDirectory());
    }

    [Fact]
    public void The_folder_beside_the_game_is_used_quietly_before_the_temporary_one()
    {
        using var env = new EnvironmentScope().Set("XDG_DATA_HOME", _folder.File("file")).Set("XDG_CONFIG_HOME", _folder.File("config"));
        // The data variable now names a file, so no folder can be made under it and the fallbacks
        // are tried in their order.
        File.WriteAllText(_folder.File("file"), "x");

        var folders = DataFolders.ResolveUsable(null, null, out var notice, [_folder.File("beside"), _folder.File("tmp")]);

        Assert.Equal(_folder.File("beside"), folders.DataFolder);
        // Data beside the game outlives the session, so no notice is raised; the temporary folder
        // in the test above does raise one.
        Assert.Null(notice);
        // The search stops at the first folder that works, without creating the later ones.
        Assert.False(Directory.Exists(_folder.File("tmp")));
    }

    [Fact]
    public void A_data_directory_given_on_the_command_line_is_kept_even_when_it_cannot_be_made()
    {
        File.WriteAllText(_folder.File("file"), "x");
        // A path below a plain file cannot be created, which makes the user's choice unusable.
        var wanted = Path.Combine(_folder.File("file"), "data");

        var folders = DataFolders.ResolveUsable(wanted, null, out var notice, [_folder.File("other")]);

        // An explicit choice is returned as given, with no fallback and no notice; the caller
        // meets the failure when it uses the folder.
        Assert.Equal(wanted, folders.DataFolder);
        Assert.Null(notice);
        Assert.False(Directory.Exists(_folder.File("other")));
    }

    [Fact]
    public void One_holder_of_a_data_folder_at_a_time_and_the_folder_is_free_once_it_lets_go()
    {
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(_folder.Path, out var first, out _));
        // Read while the lock is held, to be compared at the end: letting go and taking it again
        // leaves the lock file's bytes unchanged.
        var before = Beatrova.Platform.Resources.RegularFile.ReadAllBytes(first!.FilePath, 1024);

        // Both takers are in one process here, and the second is still refused, with no lock
        // object to dispose.
        Assert.Equal(DataFolderLock.Outcome.HeldByAnother, DataFolderLock.TryTake(_folder.Path, out var second, out _));
        Assert.Null(second);

        first.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(_folder.Path, out var third, out _));
        third!.Dispose();
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_folder.Path, DataFolderLock.FileName)));

        File.WriteAllText(_folder.File("a-file"), "x");
        // A plain file where the folder should be is told apart from a lock held by another, and
        // comes with a text saying what went wrong.
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(_folder.File("a-file"), out _, out var problem));
        Assert.NotEmpty(problem);
    }
}
