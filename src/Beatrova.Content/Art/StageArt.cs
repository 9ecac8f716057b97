/*
 * Turns the stage and backdrop painters into sprite recipes. Stages pairs each opponent key with
 * its draw method, Recipes names those pairs and adds the two backdrops, and StageOf finds a
 * single painter by key. Recipes passes its painters through Picture, which lets them count from
 * the top-left corner.
 */
using Beatrova.Content.Art.Stages;
using SkiaSharp;
using static Beatrova.Content.Art.Scenery;

namespace Beatrova.Content.Art;

/// <summary>
/// The stage behind each opponent (one per opponent record), and the menu and loading
/// backdrops. Each is a full 1280x720 picture of its own, drawn back to front in layers.
/// </summary>
internal static class StageArt
{
    public static IEnumerable<SpriteRecipe> Recipes()
    {
        foreach (var (key, draw) in Stages())
        {
            yield return Picture(ArtNames.Stage(key), draw);
        }

        yield return Picture(ArtNames.MenuBackground, MenuBackdrop.Draw);
        yield return Picture(ArtNames.LoadingBackground, LoadingBackdrop.Draw);
    }

    public static IEnumerable<(string Key, Action<SKCanvas> Draw)> Stages()
    {
        yield return (RehearsalLoftStage.Key, RehearsalLoftStage.Draw);
        yield return (RooftopStage.Key, RooftopStage.Draw);
        yield return (HarborStage.Key, HarborStage.Draw);
        yield return (LoungeStage.Key, LoungeStage.Draw);
        yield return (CircuitGardenStage.Key, CircuitGardenStage.Draw);
        yield return (HarvestFieldStage.Key, HarvestFieldStage.Draw);
        yield return (BarnStage.Key, BarnStage.Draw);
        yield return (NeonStreetStage.Key, NeonStreetStage.Draw);
        yield return (BoulevardStage.Key, BoulevardStage.Draw);
        yield return (LanternLaneStage.Key, LanternLaneStage.Draw);
        yield return (DaybreakStage.Key, DaybreakStage.Draw);
    }

    /// <summary>
    /// The match is exact and case-sensitive; a key that Stages does not yield makes First throw.
    /// </summary>
    public static Action<SKCanvas> StageOf(string key) => Stages().First(s => s.Key == key).Draw;

    private static SpriteRecipe Picture(string name, Action<SKCanvas> draw) =>
        new(name, new SKRect(-W / 2, -H / 2, W / 2, H / 2), c =>
        {
            c.Save();
            // The recipe's pivot is the picture's centre, so painter (0, 0) must move to (-640,
            // -360). The clip follows the shift and is therefore in painter coordinates; it cuts
            // layers that overrun the edges.
            c.Translate(-W / 2, -H / 2);
            c.ClipRect(new SKRect(0, 0, W, H));
            draw(c);
            c.Restore();
        }, atlas: null)
        { Trim = false };
}
