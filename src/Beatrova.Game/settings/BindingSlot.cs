namespace Beatrova.Game.Settings;

/// <summary>
/// One bindable key: a lane's first or second key (lane 0 to 3 in the order LEFT, DOWN, UP,
/// RIGHT; index 0 or 1), or the pause key.
/// </summary>
public readonly record struct BindingSlot(int Lane, int Index)
{
    /// <summary>The lane number the pause key is kept under.</summary>
    public const int PauseLane = KeyBindings.LaneCount;

    public static BindingSlot Pause => new(PauseLane, 0);

    public bool IsPause => Lane == PauseLane;

    public bool IsValid => (Lane >= 0 && Lane < KeyBindings.LaneCount && Index is 0 or 1) || (IsPause && Index == 0);

    /// <summary>What the player calls it: "Left", "Down", "Up", "Right" or "Pause".</summary>
    public string Name => IsPause ? "Pause" : KeyBindings.LaneName(Lane);
}
