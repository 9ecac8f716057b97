namespace Beatrova.Fuzz;

/// <summary>One mutated chart text and the steps that made it from its seed chart.</summary>
public sealed record FuzzInput(string Text, IReadOnlyList<string> Steps)
{
    public string Description => string.Join("; ", Steps);
}
