/*
 * Holds a name and one value, and the constructor that is called fixes the type. Kind tells
 * readers which of the three value properties counts; the other two keep their defaults.
 */
namespace Beatrova.Platform.Sdk.Analytics;

/// <summary>One named value of an analytics event: a string, a 64-bit integer or a double.</summary>
public sealed class AnalyticsParameter
{
    /// <summary>
    /// Takes a null value or a bad name without complaint; both are refused only when
    /// AnalyticsService writes the event.
    /// </summary>
    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Text;
        StringValue = value;
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.WholeNumber;
        LongValue = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Kind = AnalyticsParameterKind.Number;
        DoubleValue = value;
    }

    public string Name { get; }

    public AnalyticsParameterKind Kind { get; }

    public string? StringValue { get; }

    public long LongValue { get; }

    public double DoubleValue { get; }

    /// <summary>
    /// The invariant culture keeps a point in 0.5 on any system.
    /// </summary>
    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Text => $"{Name}={StringValue}",
        AnalyticsParameterKind.WholeNumber => $"{Name}={LongValue}",
        _ => $"{Name}={DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
    };
}
