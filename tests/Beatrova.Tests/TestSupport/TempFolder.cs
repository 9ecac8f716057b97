/*
 * Gives a test its own uniquely named directory under the system's temp path and deletes it with
 * its contents on disposal.
 */
namespace Beatrova.Tests.TestSupport;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("beatrova-test-").FullName;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Sorted ordinally, since the file system promises no order.
    /// </summary>
    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(p => System.IO.Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
