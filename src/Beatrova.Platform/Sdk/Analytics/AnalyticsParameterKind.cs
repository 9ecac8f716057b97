/*
 * Tells which value property of an AnalyticsParameter holds its value.
 */
namespace Beatrova.Platform.Sdk.Analytics;

public enum AnalyticsParameterKind
{
    Text = 0,
    WholeNumber = 1,
    Number = 2,
}
