namespace Beatrova.Game.Screens;

/// <summary>
/// Where the game's screens lie, back to front, as orders in the platform's screen registry: a
/// screen takes its band's order plus a step, and one in front of another has the higher order.
/// Each panel registers itself once, with its name and order, when it wakes; the state dump,
/// Escape and the tests read the registry.
/// </summary>
public static class ScreenBands
{
    /// <summary>The stage with a song on it.</summary>
    public const int Match = 0;

    /// <summary>The main menu, under the lists it opens.</summary>
    public const int Menu = 100;

    /// <summary>The story and free-play lists.</summary>
    public const int List = 200;

    /// <summary>The settings and what they open.</summary>
    public const int Settings = 300;

    /// <summary>A list's own dialogs (pre-start, coins).</summary>
    public const int Dialog = 400;

    /// <summary>The pause screen over a match.</summary>
    public const int Pause = 500;

    /// <summary>The win and lose panels.</summary>
    public const int Result = 600;

    /// <summary>Questions over a result (the rate popup).</summary>
    public const int Popup = 700;

    /// <summary>The wait for an ad.</summary>
    public const int Waiting = 800;

    /// <summary>The loading popup, over everything of the game.</summary>
    public const int Loading = 900;
}
