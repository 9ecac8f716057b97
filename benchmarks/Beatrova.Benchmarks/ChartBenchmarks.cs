/*
 * Times three ways of handling the same chart texts. Setup reads each chart file once and keeps
 * the text twice, in a memory provider for ReadData and in an array for the two JSON benchmarks,
 * so no benchmark reads a chart file from disk. Setup has to run before the benchmarks, as it
 * builds the engine and the ReadData component they rely on, and Cleanup disposes that engine.
 */
using System.Text.Json;
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;
using BenchmarkDotNet.Attributes;

namespace Beatrova.Benchmarks;

/// <summary>
/// All 66 charts: read and prepared by the song data service, against the same texts deserialised
/// by System.Text.Json's source-generated serializer into plain records (the baseline), and
/// parsed by JsonDocument alone (for reference).
/// </summary>
[MemoryDiagnoser]
public class ChartBenchmarks : IDisposable
{
    private Engine? _engine;
    /// <summary>
    /// Null until Setup; ReadAndPrepare uses it unchecked.
    /// </summary>
    private ReadData? _readData;
    private (string Name, SongMode Mode)[] _charts = [];
    private string[] _texts = [];

    [GlobalSetup]
    public void Setup()
    {
        var content = new BenchContent(Path.Combine(Path.GetTempPath(), "beatrova-bench"));
        var store = new MemoryResourceProvider();
        var charts = new List<(string, SongMode)>();
        var texts = new List<string>();
        // The tutorial goes first, and Distinct keeps it from being loaded twice should the song
        // names list it too.
        foreach (var song in WeekTable.SongNames.Prepend(WeekTable.TutorialSong).Distinct())
        {
            foreach (var mode in new[] { SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY })
            {
                var path = ReadData.GetChartPath(song, mode);
                var text = File.ReadAllText(Path.Combine(content.ContentRoot, path + ".json"));
                // Keyed by the chart path without ".json", which is added only to find the file on
                // disk.
                store.Add(path, new TextAsset(Path.GetFileName(path), text));
                charts.Add((song, mode));
                texts.Add(text);
            }
        }

        _charts = [.. charts];
        _texts = [.. texts];

        // A log without sinks: the reader's lines cost what they cost, but are kept nowhere.
        _engine = new Engine(new EngineOptions { RealTime = () => 0, Log = new DebugLog(), Resources = new ProviderStore(store) });
        // Created inactive, so the component is already in place when the object is switched on.
        var go = new GameObject("ReadData", active: false);
        _readData = go.AddComponent<ReadData>();
        go.SetActive(true);
    }

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    public void Dispose()
    {
        _engine?.Dispose();
        // Cleared so that a second Dispose, after the one from Cleanup, does nothing.
        _engine = null;
        GC.SuppressFinalize(this);
    }

    public int ChartCount => _charts.Length;

    [Benchmark(Description = "read and prepare all charts")]
    public int ReadAndPrepare()
    {
        var rd = _readData!;
        // Drops the songs held since the last call, so every invocation starts with an empty
        // m_Songs.
        rd.m_Songs.Clear();
        var events = 0;
        foreach (var (name, mode) in _charts)
        {
            // The sum is returned so that the work has a used result and cannot be optimised away;
            // the same goes for the other two benchmarks.
            events += rd.GetSongFromData(name, mode).notes.Count;
        }

        return events;
    }

    [Benchmark(Baseline = true, Description = "source-generated deserialisation of the same texts into plain records")]
    public int SourceGenerated()
    {
        var n = 0;
        foreach (var text in _texts)
        {
            var chart = JsonSerializer.Deserialize(text, PlainChartContext.Default.PlainChart);
            // A text that gives null at any level adds 0 instead of throwing.
            n += chart?.song?.notes?.Count ?? 0;
        }

        return n;
    }

    [Benchmark(Description = "JsonDocument.Parse of the same texts")]
    public int ParseOnly()
    {
        var n = 0;
        foreach (var text in _texts)
        {
            using var doc = JsonDocument.Parse(text);
            // Adds 1 for each text whose root is an object; only the root is looked at, so the
            // time is nearly all parsing.
            n += doc.RootElement.ValueKind == JsonValueKind.Object ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// Lets the engine load from the memory provider alone, through the store interface it expects.
    /// </summary>
    private sealed class ProviderStore(MemoryResourceProvider provider) : IResourceStore
    {
        public T? Load<T>(string path)
            where T : class => provider.Load<T>(path);
    }
}
