using System.Globalization;

namespace Beatrova.ContentTool.Measure;

/// <summary>
/// One measured figure and its bound. <see cref="Scope"/> is a song's name, a week ("week 3") or
/// "catalogue"; a figure without either limit is printed for information and always passes.
/// </summary>
internal sealed record MeasuredFigure(string Scope, string Name, double Value, string Unit, double? Min = null, double? Max = null, string Format = "0.00", string Detail = "")
{
    public bool HasBound => Min is not null || Max is not null;

    public bool Passes => double.IsFinite(Value) ? (Min is null || Value >= Min) && (Max is null || Value <= Max) : !HasBound;

    public string BoundText => (Min, Max) switch
    {
        (null, null) => "",
        ({ } lo, null) => $"≥ {Show(lo)}",
        (null, { } hi) => $"≤ {Show(hi)}",
        ({ } lo, { } hi) => $"{Show(lo)} to {Show(hi)}",
    };

    public string ValueText => Show(Value);

    private string Show(double x) => x.ToString(Format, CultureInfo.InvariantCulture) + (Unit.Length > 0 ? " " + Unit : "");
}
