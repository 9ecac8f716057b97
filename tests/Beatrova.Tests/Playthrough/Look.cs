namespace Beatrova.Tests.Playthrough;

/// <summary>
/// Loose checks of a screenshot, each naming what a player would see: "the Next button is
/// green", "the match behind the panel is dimmed". All are measured before any fails, so a
/// failure lists every check that did not hold, with the shares found.
/// </summary>
public sealed class Look
{
    /// <summary>The stage at the window's left edge, beside a centred panel and clear of the opponent: the match shows there unless a backdrop dims it.</summary>
    public static readonly PixelBox LeftSide = new(0, 100, 150, 500);

    /// <summary>The match's score bar at the top centre.</summary>
    public static readonly PixelBox ScoreBar = new(390, 30, 500, 26);

    /// <summary>A full-window ad's progress track along the bottom edge.</summary>
    public static readonly PixelBox AdProgressTrack = new(0, 707, 1280, 13);

    private readonly Shot _shot;
    private readonly List<string> _failures = new();

    private Look(Shot shot) => _shot = shot;

    public static Look At(Shot shot) => new(shot);

    /// <summary>At least <paramref name="min"/> of the box is of <paramref name="tone"/>.</summary>
    public Look Has(string what, PixelBox box, Tone tone, double min)
    {
        var share = _shot.ShareOf(box, tone);
        if (share < min)
        {
            _failures.Add($"{what} ({box}) is {share:P0} {tone}, expected at least {min:P0}");
        }

        return this;
    }

    /// <summary>At most <paramref name="max"/> of the box is of <paramref name="tone"/>.</summary>
    public Look HasLittle(string what, PixelBox box, Tone tone, double max)
    {
        var share = _shot.ShareOf(box, tone);
        if (share > max)
        {
            _failures.Add($"{what} ({box}) is {share:P0} {tone}, expected at most {max:P0}");
        }

        return this;
    }

    /// <summary>A button of the state is on screen in its colour.</summary>
    public Look HasButton(GameState state, string pathEnd, Tone tone, double min = 0.3)
    {
        if (state.Button(pathEnd) is not { } button)
        {
            _failures.Add($"the button {pathEnd} is not on screen");
            return this;
        }

        return Has($"the {button.Text.Trim()} button", button.Box, tone, min);
    }

    /// <summary>
    /// The match behind a panel is covered by its dark backdrop: the stage beside the panel is
    /// at most <paramref name="ratio"/> as bright as in <paramref name="playing"/>, a screenshot
    /// of the same stage during play.
    /// </summary>
    public Look IsDimmedBehind(Shot playing, double ratio = 0.6)
    {
        var open = playing.Brightness(LeftSide);
        var covered = _shot.Brightness(LeftSide);
        if (covered > open * ratio)
        {
            _failures.Add($"the match beside the panel ({LeftSide}) is {covered:0} bright, {covered / open:P0} of {open:0} during play in {Path.GetFileName(playing.Path)}; a backdrop would dim it below {ratio:P0}");
        }

        return this;
    }

    public void Verify() => Assert.True(_failures.Count == 0, $"{Path.GetFileName(_shot.Path)} does not look right: {string.Join("; ", _failures)}");
}
