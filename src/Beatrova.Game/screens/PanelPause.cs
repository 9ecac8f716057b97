using Beatrova.Game.Ads;
using Beatrova.Game.Settings;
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

    /// <summary>The scroll speed, as on the settings screen: it changes how the notes are drawn from the next frame on.</summary>
    public Button? m_ButtonScrollDown;

    public Button? m_ButtonScrollUp;

    public Text? m_TextScrollSpeed;

    // Between the quit and the ad's close the panel stays up; a second quit or a resume then
    // would leave the match twice.
    private bool IsQuitting;

    protected override void Awake()
    {
        SongGenerate.AddClick(m_ButtonQuit, OnQuit);
        SongGenerate.AddClick(m_ButtonResume, OnResume);
        SongGenerate.AddClick(m_ButtonScrollDown, () => StepScrollSpeed(-1));
        SongGenerate.AddClick(m_ButtonScrollUp, () => StepScrollSpeed(1));
    }

    /// <summary>Raises or lowers the scroll speed by one step (0.1×), saved with the other settings.</summary>
    public void StepScrollSpeed(int steps)
    {
        if (SettingsManager.Instance is not { } manager)
        {
            return;
        }

        manager.Settings.ScrollSpeedTenths += steps;
        manager.Changed();
        ShowScrollSpeed();
    }

    private void ShowScrollSpeed()
    {
        var tenths = SettingsManager.Instance?.Settings.ScrollSpeedTenths ?? GameSettings.DefaultScrollSpeedTenths;
        ScreenParts.SetText(m_TextScrollSpeed, GameSettings.DescribeScrollSpeed(tenths));
        if (m_ButtonScrollDown.IsAlive())
        {
            m_ButtonScrollDown.Interactable = tenths > GameSettings.ScrollSpeedMinTenths;
        }

        if (m_ButtonScrollUp.IsAlive())
        {
            m_ButtonScrollUp.Interactable = tenths < GameSettings.ScrollSpeedMaxTenths;
        }
    }

    protected override void OnEnable()
    {
        IsQuitting = false;
        ShowScrollSpeed();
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
