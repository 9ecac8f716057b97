using System.Globalization;

namespace Beatrova.Game.SongPlay;

/// <summary>The tempos practice offers, as a percentage of the song's own: 50 % to 150 % in steps of 5 %.</summary>
public static class PracticeTempo
{
    public const int Min = 50;

    public const int Max = 150;

    public const int Step = 5;

    public const int Song = 100;

    /// <summary>The nearest tempo on offer.</summary>
    public static int Clamp(int percent) => Math.Clamp((int)Math.Round(percent / (double)Step) * Step, Min, Max);

    public static int Slower(int percent) => Clamp(percent - Step);

    public static int Faster(int percent) => Clamp(percent + Step);

    /// <summary>What the player reads: "85 %".</summary>
    public static string Describe(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";
}
