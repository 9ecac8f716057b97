namespace Beatrova.Platform.Sdk.RemoteConfig;

/// <summary>Why a fetch task faulted.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(FetchFailureReason reason, string message, Exception? inner = null)
        : base(message, inner)
    {
        Reason = reason;
    }

    public FetchFailureReason Reason { get; }
}
