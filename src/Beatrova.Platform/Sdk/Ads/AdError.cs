namespace Beatrova.Platform.Sdk.Ads;

/// <summary>Why a load or a show did not happen: one of <see cref="AdErrorCode"/> and a text for the log.</summary>
public readonly record struct AdError(int Code, string Description)
{
    public override string ToString() => $"{Code}: {Description}";
}
