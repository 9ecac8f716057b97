namespace Beatrova.Content.Music;

/// <summary>One chart section (one bar). MustHitSection: its events are the player's.</summary>
public sealed record ChartSection(int LengthInSteps, int Bpm, bool ChangeBPM, bool MustHitSection, int TypeOfSection, IReadOnlyList<ChartEvent> SectionNotes);
