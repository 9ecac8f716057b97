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

        folders.EnsureCreated();
        Assert.True(Directory.Exists(folders.CacheFolder));
        Assert.True(Directory.Exists(folders.ConfigFolder));
    }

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

        using var env = new EnvironmentScope().Set("XDG_DATA_HOME", _folder.File("d")).Set("XDG_CONFIG_HOME", _folder.File("c"));
        Assert.False(DataFolders.Resolve("  ").IsOverride);
        Assert.Throws<ArgumentException>(() => DataFolders.UnderDirectory(""));
    }
}
