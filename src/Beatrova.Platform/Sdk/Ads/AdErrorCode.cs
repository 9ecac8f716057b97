namespace Beatrova.Platform.Sdk.Ads;

/// <summary>The network's error codes. They are stable: logs and forced outcomes refer to them.</summary>
public static class AdErrorCode
{
    /// <summary>A load was asked for before <see cref="AdNetwork.Init"/> took this ad unit.</summary>
    public const int NotInitialised = 501;

    /// <summary>Init was given an app key this network does not know.</summary>
    public const int InvalidAppKey = 502;

    /// <summary>The network had no ad to give (fill rate).</summary>
    public const int NoFill = 509;

    /// <summary>The network could not be reached.</summary>
    public const int NoConnection = 520;

    /// <summary>The ad server answered with an error.</summary>
    public const int ServerError = 510;

    /// <summary>A show was asked for while no ad of that kind was loaded.</summary>
    public const int NoAdToShow = 524;

    /// <summary>A show was asked for while another full-screen ad was up.</summary>
    public const int AlreadyShowing = 526;

    /// <summary>The ad was loaded but could not be played.</summary>
    public const int ShowFailed = 527;

    public static AdError Error(int code) => new(code, Describe(code));

    public static string Describe(int code) => code switch
    {
        NotInitialised => "Init has not been called for this ad unit",
        InvalidAppKey => "The app key is not known to the network",
        NoFill => "No fill",
        NoConnection => "No internet connection",
        ServerError => "The ad server answered with an error",
        NoAdToShow => "No ad is loaded",
        AlreadyShowing => "Another full-screen ad is showing",
        ShowFailed => "The ad could not be played",
        _ => "Unknown error",
    };
}
