using System.Globalization;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The practice's own small panel, in place of the pause screen while a practice plays (Escape, the
/// pause button, a window left) and when a practice that does not loop has run out: go on, start
/// again from the section's start, change the tempo (the restart plays at the tempo chosen here),
/// or leave for free play. Leaving shows no ad.
/// </summary>
public sealed class PanelPractice : Behaviour, ICancelHandler
{
    /// <summary>The name and order of the practice panel among the screens.</summary>
    public const string ScreenName = "practice";

    public const int ScreenOrder = ScreenBands.Pause + 10;

    public Text? m_TextTitle;

    /// <summary>The song and its difficulty.</summary>
    public Text? m_TextSong;

    /// <summary>Where the practice starts, and whether it loops.</summary>
    public Text? m_TextSection;

    public Text? m_TextTempo;

    /// <summary>The run's figures, once it is over.</summary>
    public Text? m_TextResult;

    public Button? m_ButtonResume;

    public Button? m_ButtonRestart;

    public Button? m_ButtonSlower;

    public Button? m_ButtonFaster;

    public Button? m_ButtonLeave;

    /// <summary>The tempo a restart plays at, in percent; starts at the practice's own each time the panel opens.</summary>
    public int m_TempoPercent = PracticeTempo.Song;

    /// <summary>The practice ran out: there is nothing to go on with.</summary>
    public bool IsDone;

    protected override void Awake()
    {
        SongGenerate.AddClick(m_ButtonResume, OnResume);
        SongGenerate.AddClick(m_ButtonRestart, OnRestart);
        SongGenerate.AddClick(m_ButtonSlower, OnSlower);
        SongGenerate.AddClick(m_ButtonFaster, OnFaster);
        SongGenerate.AddClick(m_ButtonLeave, OnLeave);
    }

    /// <summary>Opens the panel over a paused practice, or over one that is over (<paramref name="isDone"/>).</summary>
    public void Show(bool isDone)
    {
        IsDone = isDone;
        if (GameObject.ActiveSelf)
        {
            Refresh();
            return;
        }

        GameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        m_TempoPercent = SongGenerate.InstanceOrNull?.Practice?.TempoPercent ?? PracticeTempo.Song;
        Refresh();
        ScreenFocus.Select(IsDone ? m_ButtonRestart : m_ButtonResume);
    }

    public void OnResume()
    {
        if (IsDone)
        {
            return;
        }

        GameObject.SetActive(false);
        SongGenerate.InstanceOrNull?.OnResume();
    }

    /// <summary>From the section's start again, at the tempo shown.</summary>
    public void OnRestart()
    {
        if (SongGenerate.InstanceOrNull is not { Practice: { } plan } conductor)
        {
            return;
        }

        if (m_TempoPercent == plan.TempoPercent)
        {
            if (conductor.RestartPractice())
            {
                GameObject.SetActive(false);
            }

            return;
        }

        // Another tempo: its song is got ready (rendered, the first time) while the panel stays up.
        var tempo = m_TempoPercent;
        conductor.LoadThen(plan.SongName, plan.Mode, _ =>
        {
            if (conductor.ChangePracticeTempo(tempo) && GameObject.IsAlive())
            {
                GameObject.SetActive(false);
            }
        }, tempo);
    }

    public void OnSlower() => SetTempo(PracticeTempo.Slower(m_TempoPercent));

    public void OnFaster() => SetTempo(PracticeTempo.Faster(m_TempoPercent));

    public void OnLeave()
    {
        GameObject.SetActive(false);
        Platform.Timing.Time.TimeScale = 1f;
        SongGenerate.InstanceOrNull?.OnHome();
    }

    public void OnCancel(BaseEventData eventData)
    {
        if (IsDone)
        {
            OnLeave();
        }
        else
        {
            OnResume();
        }

        eventData.Use();
    }

    private void SetTempo(int percent)
    {
        m_TempoPercent = percent;
        Refresh();
    }

    private void Refresh()
    {
        var conductor = SongGenerate.InstanceOrNull;
        var plan = conductor?.Practice;
        SetText(m_TextTitle, IsDone ? "PRACTICE DONE" : "PRACTICE");
        SetText(m_TextSong, plan is null ? "" : plan.SongName.ToUpperInvariant() + "  ·  " + PanelWin.GetModeName(plan.Mode));
        SetText(m_TextSection, plan is null ? "" : "From " + plan.Section.Label + " (" + SongFormSection.Clock(plan.StartTime) + ")" + (plan.IsLoop ? ", looped" : ""));
        SetText(m_TextTempo, PracticeTempo.Describe(m_TempoPercent));
        ScreenParts.SetActive(m_ButtonResume, !IsDone);
        ScreenParts.SetActive(m_ButtonSlower, m_TempoPercent > PracticeTempo.Min);
        ScreenParts.SetActive(m_ButtonFaster, m_TempoPercent < PracticeTempo.Max);
        SetText(m_ButtonRestart?.GetComponentInChildren<Text>(), plan is not null && m_TempoPercent != plan.TempoPercent ? "RESTART AT " + PracticeTempo.Describe(m_TempoPercent) : "RESTART");
        if (m_TextResult.IsAlive())
        {
            m_TextResult.GameObject.SetActive(IsDone);
            var song = conductor?.m_Feedback.Song;
            m_TextResult.Value = song is null ? "" : string.Format(
                CultureInfo.InvariantCulture,
                "PERFECT {0}   GREAT {1}   COOL {2}   BAD {3}   MISS {4}\nAccuracy {5:0.0} %",
                song.Perfect, song.Great, song.Cool, song.Bad, song.Miss, song.Accuracy);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.Value = value;
        }
    }
}
