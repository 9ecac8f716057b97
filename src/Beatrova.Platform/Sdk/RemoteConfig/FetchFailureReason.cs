namespace Beatrova.Platform.Sdk.RemoteConfig;

public enum FetchFailureReason
{
    None = 0,

    /// <summary>Too many fetches in a short time, or the server asked us to wait.</summary>
    Throttled = 1,

    /// <summary>No source, no answer, a bad answer or a document that is not a JSON object.</summary>
    Error = 2,
}
