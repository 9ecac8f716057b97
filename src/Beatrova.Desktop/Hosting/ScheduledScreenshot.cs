namespace Beatrova.Desktop.Hosting;

/// <summary>A screenshot to take once <paramref name="AtSeconds"/> of wall time have passed, saved at exactly <paramref name="Path"/>.</summary>
public readonly record struct ScheduledScreenshot(double AtSeconds, string Path);
