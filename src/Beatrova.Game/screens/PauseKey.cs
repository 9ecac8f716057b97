using Beatrova.Game.SongPlay;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// While a match runs with nothing over it, the arrow keys belong to the lanes: the UI's keyboard
/// navigation is off, and Escape, which the UI then leaves alone, presses the pause button. As
/// soon as a screen is up (pause, a result, the rate popup) the keys are the UI's again, and
/// Escape is that screen's. A window that loses the focus or is minimised presses the pause
/// button too, so the song does not play on while the player is away.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public PanelIngame? m_PanelIngame;

    public Key m_KeyCode = Key.Escape;

    private bool m_WasLaneTime;
    private bool m_HasSetNavigation;

    /// <summary>Whether the window has had the keyboard focus at some point.</summary>
    public bool IsWindowSeenFocused { get; private set; }

    /// <summary>Whether the lanes have the keys this frame.</summary>
    public bool IsLaneTime => m_PanelIngame.IsAlive()
        && SongGenerate.InstanceOrNull is { IsStartGame: true }
        && !m_PanelIngame.IsShowingPanel;

    protected override void Update()
    {
        var events = EventSystem.Current;
        if (events is null || !m_PanelIngame.IsAlive())
        {
            return;
        }

        // The UI reads its keys before any Update runs: only with its navigation off did it leave
        // this frame's Escape unread, so a resume by Escape cannot pause again in the same frame.
        var pressed = !events.NavigationEnabled && Keyboard.WentDown(m_KeyCode);

        // Away counts once the window has had the focus: a window that never got it (a display
        // without a window manager) is not one the player left.
        var focused = Engine.Input.WindowFocused;
        IsWindowSeenFocused |= focused;
        var away = !focused && IsWindowSeenFocused;
        if ((pressed || away) && m_PanelIngame.CanPause && !m_PanelIngame.IsShowingPanel)
        {
            m_PanelIngame.m_ButtonPause!.Press();
        }

        // Set on a change only, so a screen that needs every key (a rebinding) may switch it off meanwhile.
        var laneTime = IsLaneTime;
        if (laneTime != m_WasLaneTime || !m_HasSetNavigation)
        {
            events.NavigationEnabled = !laneTime;
            m_WasLaneTime = laneTime;
            m_HasSetNavigation = true;
        }
    }

    protected override void OnDisable()
    {
        if (EventSystem.Current is { } events && m_HasSetNavigation && m_WasLaneTime)
        {
            events.NavigationEnabled = true;
        }

        m_HasSetNavigation = false;
    }
}
