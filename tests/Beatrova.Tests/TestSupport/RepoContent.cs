namespace Beatrova.Tests.TestSupport;

/// <summary>Finds the repository (and its content folder) from the test binaries.</summary>
public static class RepoContent
{
    public static string Folder => Path.Combine(Root, "content");

    /// <summary>The repository's top folder, the one holding Beatrova.slnx.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Beatrova.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new DirectoryNotFoundException("No Beatrova.slnx above " + AppContext.BaseDirectory);
        }
    }
}
