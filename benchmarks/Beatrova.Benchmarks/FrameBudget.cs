using System.Text.Json;
using Beatrova.Platform.Graphics;

namespace Beatrova.Benchmarks;

/// <summary>
/// What one frame of the match may draw at most (frame-budget.json beside the benchmark, kept in
/// the repository): quads, distinct textures and text runs. The bare loop draws whatever the
/// match drew, so only this catches a change that makes the match draw more.
/// </summary>
public sealed record FrameBudget(int Quads, int Textures, int TextRuns)
{
    public const string FileName = "frame-budget.json";

    private static readonly JsonSerializerOptions s_readOptions = new() { PropertyNameCaseInsensitive = true };

    public static FrameBudget Load()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        var budget = JsonSerializer.Deserialize<FrameBudget>(File.ReadAllText(path), s_readOptions);
        return budget ?? throw new InvalidOperationException("No frame budget in " + path);
    }

    /// <summary>Quads, distinct textures (the font's page counted once for all texts) and text commands of one draw list.</summary>
    public static (int Quads, int Textures, int TextRuns) Count(DrawList list, HashSet<int> scratch)
    {
        scratch.Clear();
        var texts = 0;
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Kind == DrawKind.Triangles && c.Texture is { } t)
            {
                scratch.Add(t.Id);
            }
            else if (c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Text))
            {
                texts++;
            }
        }

        return (FrameGeometry.CountQuads(list), scratch.Count + (texts > 0 ? 1 : 0), texts);
    }
}
