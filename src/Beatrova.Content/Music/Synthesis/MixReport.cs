namespace Beatrova.Content.Music.Synthesis;

/// <summary>What the master saw: levels before the clipper and any sample that was not a number.</summary>
internal sealed record MixReport(float Gain, float GatedRms, float PeakBeforeClip, long NonFinite);
