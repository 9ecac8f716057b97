/*
 * Pins down what AtomicFile promises: the target holds either its old content or the complete new
 * one, and no temporary file stays behind. The new bytes are prepared under the target's name plus
 * a suffix, so the tests plant things under that name, make a write fail halfway, and clear up
 * after a simulated crash. They check the folder's listing as well as the file's text.
 */
using Beatrova.Platform.Storage;

namespace Beatrova.Tests.Platform.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var path = _folder.File("device-id");
        File.WriteAllText(path, "old");

        AtomicFile.Write(path, "new"u8);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["device-id"], _folder.FileNames());
    }

    [Theory]
    [InlineData("link")]
    [InlineData("dangling link")]
    [InlineData("leftover file")]
    public void Whatever_stands_under_the_temporary_name_is_removed_never_written_through(string what)
    {
        var path = _folder.File("device-id");
        var victim = _folder.File("victim");
        switch (what)
        {
            case "link":
                File.WriteAllText(victim, "keep me");
                // Opening this link for writing would overwrite the victim, so the link itself has
                // to go before the write.
                File.CreateSymbolicLink(path + AtomicFile.TemporarySuffix, victim);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path + AtomicFile.TemporarySuffix, victim);
                break;
            default:
                File.WriteAllText(path + AtomicFile.TemporarySuffix, "half a wri");
                break;
        }

        AtomicFile.Write(path, "id"u8);

        Assert.Equal("id", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TemporarySuffix));
        // With the dangling link, a victim that exists would mean the write had followed the link
        // and created it, so null is expected there as well as for the leftover file.
        Assert.Equal(what == "link" ? "keep me" : null, File.Exists(victim) ? File.ReadAllText(victim) : null);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_removes_its_temporary_file()
    {
        var path = _folder.File("cache.bin");
        File.WriteAllText(path, "old");

        Assert.Throws<InvalidDataException>(() => AtomicFile.Write(path, s =>
        {
            // Some bytes are written before the throw, so the failure strikes a half-made file and
            // not an untouched one.
            s.Write("partial"u8);
            throw new InvalidDataException("render failed");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["cache.bin"], _folder.FileNames());
    }

    [Fact]
    public void Leftovers_of_a_crash_are_removed_and_nothing_else()
    {
        File.WriteAllText(_folder.File("a.wav.part"), "x");
        File.WriteAllText(_folder.File("b.wav.part"), "x");
        File.WriteAllText(_folder.File("a.wav"), "x");

        Assert.Equal(2, AtomicFile.RemoveLeftovers(_folder.Path, ".part"));
        Assert.Equal(["a.wav"], _folder.FileNames());
        // A folder that does not exist counts as having no leftovers; it is not an error.
        Assert.Equal(0, AtomicFile.RemoveLeftovers(_folder.File("absent")));
    }
}
