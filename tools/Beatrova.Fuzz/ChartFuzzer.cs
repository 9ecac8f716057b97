using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;

namespace Beatrova.Fuzz;

/// <summary>
/// Feeds chart texts to the song data service's reader, one at a time, and judges each read: it
/// must give a sound chart that went into the cache, or the reader's own error with the cache
/// untouched; within a time limit and a memory budget that grows only with the text's length.
/// Owns a headless engine of its own, so create it where no other engine is running.
/// </summary>
public sealed class ChartFuzzer : IDisposable
{
    /// <summary>The name every case is requested under; the chart's own "song" value is whatever the text says.</summary>
    public const string RequestedName = "Fuzz";

    /// <summary>What one read may allocate whatever the text: the JSON reader's buffers, the model, the log line.</summary>
    public const long FixedBudgetBytes = 16L * 1024 * 1024;

    /// <summary>
    /// What one read may allocate per character of text on top of <see cref="FixedBudgetBytes"/>,
    /// up to the longest text the reader takes: the JSON reader's rows, the model's objects and the
    /// crowding filter's ordered times, all linear in the text.
    /// </summary>
    public const long BudgetBytesPerChar = 64;

    private const double CrowdingSeconds = 0.2f;

    private readonly Engine _engine;
    private readonly SingleTextStore _store = new();
    private readonly ReadData _data;

    public ChartFuzzer()
    {
        _engine = new Engine(new EngineOptions { RealTime = () => 0, Log = new DebugLog(), Resources = _store });
        var go = new GameObject("ReadData", active: false);
        _data = go.AddComponent<ReadData>();
        _data.m_TextDataSongConfigs =
            [.. WeekTable.SongNames.Select(name => new TextAsset(name, new SongConfig { songName = name }.ToJsonString()))];
        _data.m_WeekColors = [.. WeekTable.WeekColors.Select(Color.FromRgba)];
        go.SetActive(true);
    }

    /// <summary>A read that takes longer than this counts as a hang.</summary>
    public TimeSpan CaseTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>The allocation budget of one read of a text of <paramref name="length"/> characters.</summary>
    public static long BudgetFor(int length) => FixedBudgetBytes + (BudgetBytesPerChar * Math.Min(length, ReadData.MaxChartLength));

    /// <summary>Reads <paramref name="text"/> as the chart of <see cref="RequestedName"/> at <paramref name="mode"/> and judges the read.</summary>
    public FuzzResult Run(string text, SongMode mode)
    {
        var path = ReadData.GetChartPath(RequestedName, mode);
        _store.Set(path, new TextAsset(path[(path.LastIndexOf('/') + 1)..], text));

        // A sound chart from the last case stays cached under its own name; start each case empty.
        _data.m_Songs.Clear();
        var cachedBefore = _data.m_Songs.Count;

        Song? song = null;
        Exception? thrown = null;
        long allocated = 0;
        var read = Task.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                song = _data.GetSongFromData(RequestedName, mode);
            }
            catch (Exception ex)
            {
                thrown = ex;
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });

        if (!read.Wait(CaseTimeout))
        {
            return new FuzzResult(FuzzOutcome.Fault, $"hang: the read did not finish within {CaseTimeout.TotalSeconds:0} s", -1);
        }

        var budget = BudgetFor(text.Length);
        if (allocated > budget)
        {
            return new FuzzResult(FuzzOutcome.Fault, $"memory: the read allocated {allocated:N0} bytes, over the budget of {budget:N0} for {text.Length:N0} characters", allocated);
        }

        if (thrown is ChartReadException refusal)
        {
            if (_data.m_Songs.Count != cachedBefore)
            {
                return new FuzzResult(FuzzOutcome.Fault, "cache: a refused chart was cached", allocated);
            }

            return refusal.ResourcePath == path
                ? new FuzzResult(FuzzOutcome.Refused, refusal.Message, allocated)
                : new FuzzResult(FuzzOutcome.Fault, $"the refusal names '{refusal.ResourcePath}', not '{path}'", allocated);
        }

        if (thrown is not null)
        {
            return new FuzzResult(FuzzOutcome.Fault, $"{thrown.GetType().FullName}: {thrown.Message}\n{thrown.StackTrace}", allocated);
        }

        if (_data.m_Songs.Count != cachedBefore + 1 || !ReferenceEquals(_data.m_Songs[^1], song))
        {
            return new FuzzResult(FuzzOutcome.Fault, "cache: the chart read was not cached exactly once", allocated);
        }

        var problem = FindProblem(song!, mode);
        return problem is null
            ? new FuzzResult(FuzzOutcome.Chart, $"{song!.notes.Count} sections", allocated, song)
            : new FuzzResult(FuzzOutcome.Fault, "chart: " + problem, allocated);
    }

    /// <summary>What is wrong with a chart the reader returned, or null: every value usable, the preparation done.</summary>
    public static string? FindProblem(Song song, SongMode mode)
    {
        if (song.songMode != mode)
        {
            return $"read for {mode} but marked {song.songMode}";
        }

        if (!float.IsFinite(song.bpm) || !float.IsFinite(song.speed))
        {
            return $"bpm {song.bpm} or speed {song.speed} is not finite";
        }

        if (song.notes is null)
        {
            return "no section list";
        }

        long player = 0;
        long opponent = 0;
        for (var i = 0; i < song.notes.Count; i++)
        {
            var section = song.notes[i];
            if (section?.sectionNotes is null)
            {
                return $"section {i} is missing or has no event list";
            }

            if (section.noteID != i)
            {
                return $"section {i} is numbered {section.noteID}";
            }

            foreach (var ev in section.sectionNotes)
            {
                if (ev is null || !double.IsFinite(ev.time) || !float.IsFinite(ev.pressTime))
                {
                    return $"section {i} holds an event that is missing or not finite";
                }
            }

            if (section.mustHitSection && CrowdedPair(section) is { } pair)
            {
                return $"section {i} kept two crowded events: {pair}";
            }

            if (section.mustHitSection)
            {
                player += section.sectionNotes.Count;
            }
            else
            {
                opponent += section.sectionNotes.Count;
            }
        }

        if (song.player1StartPoint != 20 * player || song.player2StartPoint != 20 * opponent)
        {
            return $"start points {song.player1StartPoint}/{song.player2StartPoint} for {player}/{opponent} events";
        }

        return null;
    }

    private static string? CrowdedPair(Note section)
    {
        // Kept events of one lane bucket, by time: crowding can only be between neighbours.
        foreach (var bucket in section.sectionNotes.GroupBy(e => e.noteID is 1 or 2 or 3 ? e.noteID : 0))
        {
            var times = bucket.Select(e => e.time).Order().ToList();
            for (var k = 1; k < times.Count; k++)
            {
                if (Math.Abs(times[k] - times[k - 1]) / 1000 < CrowdingSeconds)
                {
                    return $"{times[k - 1]} and {times[k]} ms";
                }
            }
        }

        return null;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>The one chart text of the current case, at its one path.</summary>
    private sealed class SingleTextStore : IResourceStore
    {
        private string _path = "";
        private TextAsset? _text;

        public void Set(string path, TextAsset text)
        {
            _path = path;
            _text = text;
        }

        public T? Load<T>(string path)
            where T : class => string.Equals(path, _path, StringComparison.OrdinalIgnoreCase) ? _text as T : null;
    }
}
