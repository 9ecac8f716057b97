using System.Text.Json.Serialization;

namespace Beatrova.Benchmarks;

// What an engineer would write instead of the game's chart reader: plain records of the same
// fields, filled by System.Text.Json's source-generated serializer, with no checks at all.

/// <summary>A chart file: its one "song" object.</summary>
public sealed record PlainChart(PlainSong? song);

public sealed record PlainSong(
    string? song,
    float bpm,
    int sections,
    bool needsVoices,
    string? player1,
    string? player2,
    float speed,
    bool validScore,
    List<PlainSection>? notes);

/// <summary>A section; each event is [time in ms, lane code, hold length].</summary>
public sealed record PlainSection(
    int lengthInSteps,
    float bpm,
    bool changeBPM,
    bool mustHitSection,
    int typeOfSection,
    List<double[]>? sectionNotes);

[JsonSerializable(typeof(PlainChart))]
internal sealed partial class PlainChartContext : JsonSerializerContext;
