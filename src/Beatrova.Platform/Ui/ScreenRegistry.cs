using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// The screens of a game, each registered once by name with its order (higher lies in front)
/// and a way to tell whether it is up. Escape goes to the frontmost screen that is up and
/// takes it (the <see cref="EventSystem"/> asks here when the selection does not); a state dump
/// or a test names the screen in front and lists every screen without a list of its own.
/// A later registration of a name replaces the earlier one, as a panel made again replaces
/// the one before.
/// </summary>
public sealed class ScreenRegistry
{
    /// <summary>The order of what the platform itself shows over every game screen (a full-window ad).</summary>
    public const int OverlayOrder = 10_000;

    private readonly List<ScreenEntry> _screens = new();

    /// <summary>The registry of <paramref name="engine"/>, made on first use.</summary>
    public static ScreenRegistry For(Engine engine)
    {
        var registry = engine.GetService<ScreenRegistry>();
        if (registry is null)
        {
            registry = new ScreenRegistry();
            engine.SetService(registry);
        }

        return registry;
    }

    /// <summary>Every screen, back to front (by order; screens of equal order as registered).</summary>
    public IReadOnlyList<ScreenEntry> Screens => _screens;

    /// <summary>The frontmost screen that is up, or null when none is.</summary>
    public ScreenEntry? Front
    {
        get
        {
            for (var i = _screens.Count - 1; i >= 0; i--)
            {
                if (_screens[i].IsUp)
                {
                    return _screens[i];
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Registers <paramref name="panel"/> as the screen <paramref name="name"/>, up while
    /// <paramref name="shown"/> (by default the panel's own object) is active in the hierarchy.
    /// Escape goes to the panel when it handles it and the screen is the frontmost that does.
    /// </summary>
    public ScreenEntry Register(Behaviour panel, string name, int order, GameObject? shown = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return Register(name, order, () => panel.IsAlive() && (shown ?? panel.GameObject).IsAlive() && (shown ?? panel.GameObject).ActiveInHierarchy,
            shown is null ? panel as ICancelHandler : null);
    }

    /// <summary>Registers a part of another screen (a dialog of a list) that is up while the object <paramref name="shown"/> answers is active in the hierarchy.</summary>
    public ScreenEntry Register(string name, int order, Func<GameObject?> shown)
    {
        ArgumentNullException.ThrowIfNull(shown);
        return Register(name, order, () => shown() is { } go && go.IsAlive() && go.ActiveInHierarchy);
    }

    /// <summary>
    /// Registers a screen whose being up is worked out by <paramref name="isUp"/>. Its
    /// <paramref name="cancel"/> handler takes Escape while <paramref name="takesCancel"/> says so
    /// (by default while the handler, when it is a behaviour, is active and enabled); a screen that
    /// does not take it now leaves Escape to the screens behind it.
    /// </summary>
    public ScreenEntry Register(string name, int order, Func<bool> isUp, ICancelHandler? cancel = null, Func<bool>? takesCancel = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(isUp);
        Unregister(name);
        var entry = new ScreenEntry(name, order, isUp, cancel, takesCancel);
        var at = _screens.Count;
        while (at > 0 && _screens[at - 1].Order > order)
        {
            at--;
        }

        _screens.Insert(at, entry);
        return entry;
    }

    public void Unregister(string name) => _screens.RemoveAll(s => s.Name == name);

    public ScreenEntry? Find(string name) => _screens.Find(s => s.Name == name);

    /// <summary>Whether the screen of that name is registered and up.</summary>
    public bool IsUp(string name) => Find(name)?.IsUp ?? false;

    /// <summary>The cancel handler of the frontmost screen that is up and has an active one; null when none has.</summary>
    public ICancelHandler? FrontCancelHandler()
    {
        for (var i = _screens.Count - 1; i >= 0; i--)
        {
            var screen = _screens[i];
            if (screen.Cancel is { } handler && screen.IsUp && screen.TakesCancel)
            {
                return handler;
            }
        }

        return null;
    }
}
