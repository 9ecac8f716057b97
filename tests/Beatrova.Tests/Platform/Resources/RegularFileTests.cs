/*
 * Checks which paths RegularFile agrees to read and which exception it gives for the rest. xUnit
 * builds a new instance for each test case, so every case gets its own TempFolder and disposes it
 * afterwards. Most tests put a file, link or FIFO in that folder, while the device cases use the
 * Unix paths under /dev. The size tests fix the limit as inclusive, and the others separate a
 * missing path from one that exists but holds no regular file.
 */
using Beatrova.Platform.Resources;

namespace Beatrova.Tests.Platform.Resources;

public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 10)]
    [InlineData(5000, 10000)]
    public void A_regular_file_within_the_limit_is_read_whole(int length, int limit)
    {
        // Multiplying by 7 and wrapping at 256 (index 37 gives 259, stored as 3) makes
        // neighbouring bytes differ, so zeroed or shifted content would not compare equal.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        var path = _folder.File("a.bin");
        File.WriteAllBytes(path, bytes);

        Assert.Equal(bytes, RegularFile.ReadAllBytes(path, limit));
        Assert.True(RegularFile.IsRegular(path));
    }

    [Fact]
    public void A_file_one_byte_over_the_limit_is_refused()
    {
        var path = _folder.File("a.bin");
        // Eleven bytes against a limit of ten; with the 10/10 row above, this pins the limit as
        // inclusive.
        File.WriteAllBytes(path, new byte[11]);

        var ex = Assert.Throws<FileTooLargeException>(() => RegularFile.ReadAllBytes(path, 10));
        Assert.Contains("10", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("/dev/null")]
    public void A_device_is_refused_before_anything_is_read(string device)
    {
        // Assert.Throws wants the exact type, so FileTooLargeException would not pass for the
        // endless devices, nor would an empty array for /dev/null.
        var ex = Assert.Throws<NotRegularFileException>(() => RegularFile.ReadAllBytes(device, 1024));
        Assert.Contains("not a regular file", ex.Message, StringComparison.Ordinal);
        Assert.False(RegularFile.IsRegular(device));
    }

    [Fact]
    public void A_fifo_is_refused_without_waiting_for_a_writer()
    {
        var fifo = _folder.File("settings.json");
        SpecialFiles.MakeFifo(fifo);

        // Opening a FIFO for reading normally blocks until a writer appears, so the call runs
        // inside a helper that keeps a regression from hanging the run. Record.Exception returns
        // the exception as a value to check outside.
        var ex = SpecialFiles.WithoutBlocking(fifo, () => Record.Exception(() => RegularFile.ReadAllBytes(fifo, 1024)));

        Assert.IsType<NotRegularFileException>(ex);
        Assert.Contains("a FIFO", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_and_a_missing_file_are_told_apart()
    {
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(_folder.File("absent"), 10));
        Assert.Throws<NotRegularFileException>(() => RegularFile.ReadAllBytes(_folder.Path, 10));
    }

    [Fact]
    public void A_link_to_a_regular_file_is_followed_and_a_link_to_a_device_is_refused()
    {
        var target = _folder.File("real.txt");
        File.WriteAllText(target, "{}");
        var link = _folder.File("link.txt");
        File.CreateSymbolicLink(link, target);
        Assert.Equal("{}", RegularFile.ReadAllText(link, 100));
        var toDevice = _folder.File("zero.txt");
        // The link itself lies in an ordinary folder with a harmless name, so the refusal has to
        // come from what it points to.
        File.CreateSymbolicLink(toDevice, "/dev/zero");
        Assert.Throws<NotRegularFileException>(() => RegularFile.ReadAllText(toDevice, 100));
    }

    [Fact]
    public void Text_loses_its_byte_order_mark()
    {
        var path = _folder.File("t.json");
        // EF BB BF is the UTF-8 byte order mark: five bytes on disk, two characters of text.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);

        Assert.Equal("{}", RegularFile.ReadAllText(path, 100));
    }
}
