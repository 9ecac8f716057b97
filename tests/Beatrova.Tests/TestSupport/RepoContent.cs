namespace Beatrova.Tests.TestSupport;

/// <summary>Finds the repository's content folder from the test binaries.</summary>
public static class RepoContent
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Beatrova.slnx")))
                {
                    return Path.Combine(dir.FullName, "content");
                }
            }

            throw new DirectoryNotFoundException("No Beatrova.slnx above " + AppContext.BaseDirectory);
        }
    }
}
