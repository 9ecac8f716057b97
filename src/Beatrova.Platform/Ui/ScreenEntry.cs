using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>One screen of the <see cref="ScreenRegistry"/>.</summary>
public sealed class ScreenEntry(string name, int order, Func<bool> isUp, ICancelHandler? cancel, Func<bool>? takesCancel = null)
{
    public string Name { get; } = name;

    /// <summary>Higher lies in front.</summary>
    public int Order { get; } = order;

    /// <summary>The screen's Escape handler, if it takes Escape.</summary>
    public ICancelHandler? Cancel { get; } = cancel;

    public bool IsUp => isUp();

    /// <summary>Whether the handler takes Escape now: as it says, else while it is an active and enabled behaviour.</summary>
    public bool TakesCancel => Cancel is not null && (takesCancel?.Invoke() ?? (Cancel is not Behaviour b || b.IsActiveAndEnabled));

    public override string ToString() => $"{Name} ({Order})";
}
