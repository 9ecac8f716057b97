namespace Beatrova.Platform.Sdk.RemoteConfig;

/// <summary>
/// What the last fetch did. <see cref="FetchTime"/> is the time of the last successful fetch and
/// <see cref="ThrottledEndTime"/> the moment fetching is allowed again (both UTC;
/// <see cref="DateTime.MinValue"/> when there is none).
/// </summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime, DateTime ThrottledEndTime);
