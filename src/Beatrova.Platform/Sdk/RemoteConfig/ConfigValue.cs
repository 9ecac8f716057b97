using System.Globalization;

namespace Beatrova.Platform.Sdk.RemoteConfig;

/// <summary>
/// One configuration value as text, with where it came from. The typed readers parse the text
/// with invariant (en-US) number rules; an empty static value reads as 0 or false.
/// </summary>
public readonly struct ConfigValue
{
    public ConfigValue(string? text, ConfigValueSource source)
    {
        StringValue = text ?? "";
        Source = source;
    }

    public string StringValue { get; }

    public ConfigValueSource Source { get; }

    /// <summary>The value as a finite double; a text that is not one throws <see cref="FormatException"/>.</summary>
    public double DoubleValue => TryGetDouble(out var d)
        ? d
        : throw new FormatException($"Configuration value '{StringValue}' is not a finite number.");

    public long LongValue => TryGetDouble(out var d) && d >= long.MinValue && d <= long.MaxValue
        ? (long)d
        : throw new FormatException($"Configuration value '{StringValue}' is not a whole number.");

    public bool BooleanValue
    {
        get
        {
            if (StringValue.Length == 0)
            {
                return false;
            }

            return bool.TryParse(StringValue, out var b) ? b : throw new FormatException($"Configuration value '{StringValue}' is not true or false.");
        }
    }

    public bool TryGetDouble(out double value)
    {
        if (StringValue.Length == 0 && Source == ConfigValueSource.Static)
        {
            value = 0;
            return true;
        }

        return IsFiniteNumber(StringValue, out value);
    }

    public override string ToString() => StringValue;

    internal static bool IsFiniteNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
