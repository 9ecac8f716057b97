/*
 * Tells readers of an AnalyticsParameter which value property to use.
 */
namespace Beatrova.Platform.Sdk.Analytics;

public enum AnalyticsParameterKind
{
    String = 0,
    Long = 1,
    Double = 2,
}
