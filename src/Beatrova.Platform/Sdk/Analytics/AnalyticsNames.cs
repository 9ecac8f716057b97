namespace Beatrova.Platform.Sdk.Analytics;

/// <summary>The standard event and parameter names the analytics service knows.</summary>
public static class AnalyticsNames
{
    public const string EventPurchase = "purchase";

    public const string ParameterCurrency = "currency";

    public const string ParameterValue = "value";
}
