using Beatrova.Game.SongPlay;
using Beatrova.Platform.Input;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// While a match runs with nothing over it, the arrow keys belong to the lanes: the UI's keyboard
/// navigation is off, and Escape, which the UI then leaves alone, presses the pause button. As
/// soon as a screen is up (pause, a result, the rate popup) the keys are the UI's again, and
/// Escape is that screen's.
/// </summary>
public sealed class PauseKey : Behaviour
{
    public PanelIngame? m_PanelIngame;

    public Key m_KeyCode = Key.Escape;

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
        if (!events.NavigationEnabled && Keyboard.WentDown(m_KeyCode) && m_PanelIngame.CanPause && !m_PanelIngame.IsShowingPanel)
        {
            m_PanelIngame.m_ButtonPause!.Press();
        }

        events.NavigationEnabled = !IsLaneTime;
    }

    protected override void OnDisable()
    {
        if (EventSystem.Current is { } events)
        {
            events.NavigationEnabled = true;
        }
    }
}
