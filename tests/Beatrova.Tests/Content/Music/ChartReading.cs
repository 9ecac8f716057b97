using System.Text.Json;
using Beatrova.Content.Music;

namespace Beatrova.Tests.Content.Music;

/// <summary>A chart as the checks below need it, independent of which reader produced it.</summary>
public sealed record ReadChart(string Song, string Player1, string Player2, float Bpm, IReadOnlyList<ReadSection> Sections);

public sealed record ReadSection(bool MustHitSection, IReadOnlyList<ChartEvent> Events);

/// <summary>
/// Where the chart checks get their charts. Today a direct System.Text.Json reading of the files;
/// once the game's reader is in, a source over ReadData.GetSongFromData can stand in its place.
/// </summary>
public interface IChartSource
{
    ReadChart Read(string song, ChartLevel level);
}

public sealed class JsonChartSource(string contentRoot) : IChartSource
{
    public ReadChart Read(string song, ChartLevel level)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentRoot, ChartJson.RelativePath(song, level))));
        var s = doc.RootElement.GetProperty("song");
        var sections = s.GetProperty("notes").EnumerateArray().Select(n => new ReadSection(
            n.TryGetProperty("mustHitSection", out var hit) && hit.GetBoolean(),
            [.. n.GetProperty("sectionNotes").EnumerateArray().Select(e => new ChartEvent(e[0].GetDouble(), e[1].GetInt32(), e[2].GetDouble()))])).ToList();
        return new ReadChart(
            s.GetProperty("song").GetString()!,
            s.GetProperty("player1").GetString()!,
            s.GetProperty("player2").GetString()!,
            s.GetProperty("bpm").GetSingle(),
            sections);
    }
}
