using Beatrova.Game.SongData.Import;
using Beatrova.Platform.Log;
using Beatrova.Platform.Storage;

namespace Beatrova;

/// <summary>
/// "--import PATH": imports a chart file or a folder of them into the data folder's songs folder
/// without opening the window, one line per chart found (its title, difficulty and note count,
/// or why it was refused). Exit code 0 when at least one chart was imported, 1 when none was.
/// </summary>
public static class ImportCommand
{
    public const int ExitNothingImported = 1;

    public static int Run(AppOptions options, string path, TextWriter output)
    {
        var log = new DebugLog();
        var folders = DataFolders.ResolveUsable(options.IsDataDirectoryGiven ? options.DataDirectory : null, log, out _);
        try
        {
            folders.EnsureCreated();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"The data folder {folders.DataFolder} cannot be made ({ex.Message}).");
            return ExitNothingImported;
        }

        var library = new ImportedSongLibrary(ImportedSongLibrary.FolderIn(folders.DataFolder), Path.Combine(folders.CacheFolder, "audio"), log);
        var lines = library.Import(path);
        foreach (var line in lines)
        {
            output.WriteLine(LogText.Outside(line.ToString(), 400));
        }

        var imported = lines.Count(l => l.IsImported);
        output.WriteLine(imported > 0
            ? $"{imported} chart{(imported == 1 ? "" : "s")} imported into {library.Folder}; they are listed under \"{ImportedSongLibrary.ListName}\" in free play."
            : "Nothing was imported.");
        return imported > 0 ? 0 : ExitNothingImported;
    }
}
