namespace Beatrova.Platform.Sdk.Analytics;

/// <summary>One stored event as read back from the table; <see cref="ParametersJson"/> is the column's text.</summary>
public sealed record AnalyticsEventRecord(long Id, DateTime Time, string Name, string ParametersJson);
