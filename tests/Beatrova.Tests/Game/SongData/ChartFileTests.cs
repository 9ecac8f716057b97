/*
 * Puts an unusable Huge.json into a temporary content folder and asks ReadData for it through a
 * ResourceStore on disk. One file is too big for the store to load, the other loads but is too
 * long for the chart reader, so the two limits are checked separately. In both cases the caller
 * gets a ChartReadException and no song is cached.
 */
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Resources;

namespace Beatrova.Tests.Game.SongData;

/// <summary>Chart files on disk that no chart could be: the read stays small and names the file.</summary>
public sealed class ChartFileTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly TempFolder _content = new();
    private readonly ReadData _data;

    public ChartFileTests()
    {
        // Set before the reader is created, so the reader cannot pick up the fixture's own
        // resources.
        _game.Host.Engine.Resources = new ResourceStore(_content.Path, _game.Host.Engine.Log);
        _data = _game.CreateReadData();
        Directory.CreateDirectory(Path.Combine(_content.Path, "Data", "Huge"));
    }

    public void Dispose()
    {
        _game.Dispose();
        _content.Dispose();
    }

    private string ChartFile => Path.Combine(_content.Path, "Data", "Huge", "Huge.json");

    [Fact]
    public void A_chart_file_larger_than_any_text_is_not_read_into_memory()
    {
        using (var file = File.Create(ChartFile))
        {
            // Sparse: the size is there, the bytes are not written.
            file.SetLength(ResourceStore.MaxTextFileBytes + 1);
        }

        // The counter covers this thread alone, so the measurement relies on the read running
        // synchronously here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<ChartReadException>(() => _data.GetSongFromData("Huge", SongMode.HARD));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The caller sees an oversized file as a missing resource; the size itself is reported in
        // the error log.
        Assert.Contains("no chart resource", ex.Message, StringComparison.Ordinal);
        Assert.Empty(_data.m_Songs);
        Assert.InRange(allocated, 0, 1024 * 1024);
        var error = Assert.Single(_game.Errors);
        Assert.Contains("Huge.json", error, StringComparison.Ordinal);
        Assert.Contains("more than", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_chart_file_past_the_chart_limit_is_refused_by_the_reader_with_its_length()
    {
        var chart = ChartText.Of("Huge", (true, ChartText.Lane(0, 100)));
        // Valid JSON padded with trailing spaces, so length is the sole reason to refuse it.
        File.WriteAllText(ChartFile, chart + new string(' ', ReadData.MaxChartLength));

        var ex = Assert.Throws<ChartReadException>(() => _data.GetSongFromData("Huge", SongMode.HARD));

        Assert.Equal("Data/Huge/Huge", ex.ResourcePath);
        Assert.Contains("characters long", ex.Message, StringComparison.Ordinal);
        Assert.Empty(_data.m_Songs);
    }
}
