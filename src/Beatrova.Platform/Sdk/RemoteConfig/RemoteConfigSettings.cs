namespace Beatrova.Platform.Sdk.RemoteConfig;

/// <summary>
/// How remote configuration is fetched. With no <see cref="ServerUrl"/> the values come from
/// <c>remote-config.json</c> in the configuration folder.
/// </summary>
public sealed record RemoteConfigSettings
{
    /// <summary>An http or https address answering a JSON object of keys and values, or null.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>How long one request may take before the fetch fails.</summary>
    public TimeSpan FetchTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How old a fetched result may be before fetch-and-activate goes to the source again.</summary>
    public TimeSpan MinimumFetchInterval { get; init; } = TimeSpan.FromHours(12);

    /// <summary>At most this many fetches from the source within <see cref="ThrottleWindow"/>.</summary>
    public int ThrottleLimit { get; init; } = 5;

    public TimeSpan ThrottleWindow { get; init; } = TimeSpan.FromHours(1);
}
