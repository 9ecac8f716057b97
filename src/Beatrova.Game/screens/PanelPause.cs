using Beatrova.Game.Ads;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The pause screen: resumes the match, quits to the menu (an interstitial first when pacing
/// allows) and carries the auto-play switch, which takes effect as soon as it is flipped.
/// Escape resumes, as the resume button does.
/// </summary>
public sealed class PanelPause : Behaviour, ICancelHandler
{
    /// <summary>The name and order of the pause screen among the screens.</summary>
    public const string ScreenName = "pause";

    public const int ScreenOrder = ScreenBands.Pause;

    public Toggle? m_AutoPlay;

    public Button? m_ButtonResume;

    public Button? m_ButtonQuit;

    // Between the quit and the ad's close the panel stays up; a second quit or a resume then
    // would leave the match twice.
    private bool IsQuitting;

    protected override void Awake()
    {
        SongGenerate.AddClick(m_ButtonQuit, OnQuit);
        SongGenerate.AddClick(m_ButtonResume, OnResume);
    }

    protected override void OnEnable()
    {
        IsQuitting = false;
        if (m_AutoPlay.IsAlive())
        {
            m_AutoPlay.SetIsOnWithoutNotify(SongGenerate.InstanceOrNull?.IsActiveAutoPlay ?? false);
        }

        if (EventSystem.Current is { } events && m_ButtonResume.IsAlive())
        {
            // Enter resumes straight away; the frame shows once the keyboard is used.
            events.SetSelected(m_ButtonResume.GameObject);
        }
    }

    // Runs at time scale 0 too: the switch is read every frame the panel is up.
    protected override void Update()
    {
        if (m_AutoPlay.IsAlive() && SongGenerate.InstanceOrNull is { } conductor)
        {
            conductor.IsActiveAutoPlay = m_AutoPlay.IsOn;
        }
    }

    public void OnResume()
    {
        if (IsQuitting)
        {
            return;
        }

        GameObject.SetActive(false);
        SongGenerate.InstanceOrNull?.OnResume();
    }

    /// <summary>Asks for an interstitial; the match is left when it has closed, or at once when none shows.</summary>
    public void OnQuit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        RewardAdsManager.Instance.ShowInterstitial(OnQuitAdClosed, null, false);
    }

    public void OnCancel(BaseEventData eventData)
    {
        if (m_ButtonResume.IsAlive() && m_ButtonResume.IsInteractable())
        {
            m_ButtonResume.Press();
        }
        else
        {
            OnResume();
        }

        eventData.Use();
    }

    private void OnQuitAdClosed()
    {
        GameObject.SetActive(false);
        Time.TimeScale = 1f;
        SongGenerate.InstanceOrNull?.OnHome();
    }
}
