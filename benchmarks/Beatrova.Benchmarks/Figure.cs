namespace Beatrova.Benchmarks;

/// <summary>One measured figure beside its goal; <see cref="Detail"/> holds both sides of a ratio and anything else worth printing.</summary>
public sealed record Figure(string Name, string Measured, string Goal, bool Met, string Detail = "")
{
    public static Figure Failed(string name, string goal, string why) => new(name, "not measured", goal, false, why);
}
