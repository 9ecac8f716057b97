using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The in-game panel's other half: pausing by its pause button, and the one way by which the
/// match reaches the pause panel, the win and lose panels and the rate popup.
/// </summary>
public sealed partial class PanelIngame
{
    public PanelWin? m_PanelWin;

    public PanelLose? m_PanelLose;

    public PopupRate? m_PopupRate;

    /// <summary>The practice's panel, in place of the pause panel while a practice plays.</summary>
    public PanelPractice? m_PanelPractice;

    /// <summary>The screen names of the match itself (a song on the stage, or its pause and result panels) and of the wait for an ad.</summary>
    public const string MatchScreen = "match";

    public const int MatchScreenOrder = ScreenBands.Match;

    public const string LoadingAdsScreen = "loadingAds";

    public const int LoadingAdsScreenOrder = ScreenBands.Waiting;

    private bool m_IsResultsWired;

    /// <summary>A song is on the stage, or the match's pause or result panel is up.</summary>
    public bool IsMatchUp =>
        SongGenerate.InstanceOrNull is { } conductor
        && (conductor.IsStartGame || IsUp(m_PanelWin?.GameObject) || IsUp(m_PanelLose?.GameObject) || IsUp(m_PanelPause) || IsUp(m_PanelPractice?.GameObject));

    /// <summary>Whether a panel of the match is up over the lanes (pause, a result, the rate popup, the overlay).</summary>
    public bool IsShowingPanel =>
        IsUp(m_PanelPause) || IsUp(m_PanelWin?.GameObject) || IsUp(m_PanelLose?.GameObject)
        || IsUp(m_PopupRate?.GameObject) || IsUp(m_PanelLoadingAds) || IsUp(m_PanelPractice?.GameObject);

    /// <summary>Whether the pause button is there to be pressed.</summary>
    public bool CanPause => m_ButtonPause.IsAlive() && m_ButtonPause.GameObject.ActiveInHierarchy && m_ButtonPause.IsInteractable();

    /// <summary>Pauses the match: time stops, the song's tracks pause, the pause panel opens.</summary>
    public void OnPause()
    {
        if (SongGenerate.InstanceOrNull is { } conductor)
        {
            conductor.OnPause();
            conductor.StopIngameMusic();
        }
        else
        {
            Platform.Timing.Time.TimeScale = 0f;
        }

        if (SongGenerate.InstanceOrNull is { IsPractice: true } && m_PanelPractice.IsAlive())
        {
            m_PanelPractice.Show(isDone: false);
            return;
        }

        if (m_PanelPause.IsAlive())
        {
            m_PanelPause.SetActive(true);
        }
    }

    /// <summary>Sets the win panel up with the match's judgement counts, then shows it (which starts its count-up).</summary>
    public void ShowWin(int coin, MatchStats matchStat)
    {
        if (!m_PanelWin.IsAlive())
        {
            return;
        }

        m_PanelWin.Setup(coin, matchStat.perfect, matchStat.great, matchStat.cool, matchStat.bad, matchStat.miss);
        SetupBreakdown(m_PanelWin.m_Breakdown);
        Open(m_PanelWin.GameObject);
    }

    public void ShowLose(int coin, int miss, float progress, int playerPoint1, int playerPoint2, Sprite? player2Icon)
    {
        if (!m_PanelLose.IsAlive())
        {
            return;
        }

        m_PanelLose.Setup(coin, miss, progress, playerPoint1, playerPoint2, player2Icon);
        SetupBreakdown(m_PanelLose.m_Breakdown);
        Open(m_PanelLose.GameObject);
    }

    /// <summary>Shows the lose panel in its miss-too-much form.</summary>
    public void ShowLoseMiss()
    {
        if (!m_PanelLose.IsAlive())
        {
            return;
        }

        m_PanelLose.SetupLoseMiss();
        SetupBreakdown(m_PanelLose.m_Breakdown);
        Open(m_PanelLose.GameObject);
    }

    /// <summary>A practice that does not loop has run out: its panel offers a restart, another tempo or the way out.</summary>
    public void ShowPracticeDone()
    {
        if (m_PanelPractice.IsAlive())
        {
            m_PanelPractice.Show(isDone: true);
        }
    }

    /// <summary>Opens the rate popup; it calls <paramref name="callback"/> (replacing an earlier one) when it closes.</summary>
    public void ShowRate(Core.Callback? callback)
    {
        if (!m_PopupRate.IsAlive())
        {
            // Without a popup the answer is "later": the game goes on at once.
            callback?.Invoke();
            return;
        }

        m_PopupRate.m_CloseCallback = callback;
        m_PopupRate.GameObject.SetActive(true);
    }

    /// <summary>
    /// A result panel's breakdown from the match's figures (a week's songs together, as the
    /// panel's counts are), with "New best!" when the song set one and the offset its presses suggest.
    /// </summary>
    private static void SetupBreakdown(ResultBreakdown? breakdown)
    {
        if (!breakdown.IsAlive() || SongGenerate.InstanceOrNull is not { } conductor)
        {
            return;
        }

        // A replay's presses are an old play's, made on the offset of then: they suggest no change now.
        var feedback = conductor.m_Feedback;
        breakdown.Setup(feedback.Match, feedback.IsNewBest, conductor.IsReplay ? 0 : MatchFeedback.SuggestedOffsetChange(feedback.Match));
    }

    /// <summary>Runs in the panel's Awake, when the panel is created.</summary>
    partial void AwakeResults();

    partial void AwakeResults() => WireResults();

    /// <summary>Wires the pause button; once, when the panel is created (or when its screens are laid out after that).</summary>
    internal void WireResults()
    {
        if (m_IsResultsWired)
        {
            return;
        }

        m_IsResultsWired = true;
        SongGenerate.AddClick(m_ButtonPause, OnPause);
    }

    // A result panel starts its sequence when it becomes active, so one that is somehow still up
    // is closed first and starts over.
    private static void Open(GameObject panel)
    {
        if (panel.ActiveSelf)
        {
            panel.SetActive(false);
        }

        panel.SetActive(true);
    }

    private static bool IsUp(GameObject? go) => go.IsAlive() && go.ActiveInHierarchy;
}
