namespace Beatrova.Platform.Sdk.RemoteConfig;

/// <summary>Why a fetch task faulted.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(FetchFailureReason reason, string message, Exception? inner = null, bool noSource = false)
        : base(message, inner)
    {
        Reason = reason;
        NoSource = noSource;
    }

    public FetchFailureReason Reason { get; }

    /// <summary>Neither a server nor a local document is set up: the usual state of a fresh install.</summary>
    public bool NoSource { get; }
}
