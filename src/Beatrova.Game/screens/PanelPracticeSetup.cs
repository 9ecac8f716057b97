using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// Free play's practice dialog, opened from the pre-start dialog's Practice: where to start (any
/// section of the song's form, by its name and its time at the chosen tempo), the tempo (50 % to
/// 150 % in 5 % steps) and whether to loop the section; Start begins the practice.
/// </summary>
public sealed class PanelPracticeSetup : Behaviour, ICancelHandler
{
    /// <summary>The name and order of the practice dialog among the screens: over the pre-start dialog.</summary>
    public const string ScreenName = "practiceSetup";

    public const int ScreenOrder = ScreenBands.Dialog + 20;

    /// <summary>A song without a described form is practised whole, from its start.</summary>
    public const string WholeSong = "whole song";

    public Text? m_TextSongName;

    public Text? m_TextMode;

    /// <summary>The difficulties' colours, as the pre-start dialog shows them.</summary>
    public Color[] m_ModeColors = [];

    /// <summary>The chosen section's name, and where it starts at the chosen tempo.</summary>
    public Text? m_TextSection;

    public Text? m_TextSectionTime;

    public Text? m_TextTempo;

    public Button? m_ButtonSectionPrevious;

    public Button? m_ButtonSectionNext;

    public Button? m_ButtonSlower;

    public Button? m_ButtonFaster;

    public Toggle? m_ToggleLoop;

    public Button? m_ButtonStart;

    public Button? m_ButtonClose;

    public string m_SongName = "";

    public SongMode m_SongMode;

    public SongForm? m_Form;

    public int m_SectionIndex;

    public int m_TempoPercent = PracticeTempo.Song;

    /// <summary>Run when the dialog closes without starting; set by whoever opens it.</summary>
    public Action? m_OnClosed;

    /// <summary>Run once a practice has started (the lists hide); set by whoever opens it.</summary>
    public Action? m_OnStarted;

    protected override void Awake()
    {
        SongGenerate.AddClick(m_ButtonSectionPrevious, OnPreviousSection);
        SongGenerate.AddClick(m_ButtonSectionNext, OnNextSection);
        SongGenerate.AddClick(m_ButtonSlower, OnSlower);
        SongGenerate.AddClick(m_ButtonFaster, OnFaster);
        SongGenerate.AddClick(m_ButtonStart, OnStart);
        SongGenerate.AddClick(m_ButtonClose, Close);
    }

    /// <summary>The dialog for <paramref name="songName"/> at <paramref name="songMode"/>; the same song keeps the last choices.</summary>
    public void Open(string songName, SongMode songMode)
    {
        if (!string.Equals(songName, m_SongName, StringComparison.OrdinalIgnoreCase))
        {
            m_SectionIndex = 0;
            m_TempoPercent = PracticeTempo.Song;
            if (m_ToggleLoop.IsAlive())
            {
                m_ToggleLoop.SetIsOnWithoutNotify(false);
            }
        }

        m_SongName = songName;
        m_SongMode = songMode;
        m_Form = Engine.Resources.Load<SongForm>(SongForm.PathFor(songName))
            ?? new SongForm([new SongFormSection(WholeSong, 1, 0, double.PositiveInfinity)], double.PositiveInfinity);
        m_SectionIndex = Math.Clamp(m_SectionIndex, 0, m_Form.Sections.Count - 1);
        GameObject.SetActive(true);
        Refresh();
        ScreenFocus.Select(m_ButtonStart);
    }

    /// <summary>The plan the dialog shows now.</summary>
    public PracticePlan Plan()
    {
        var section = m_Form is { Sections.Count: > 0 } form ? form.Sections[m_SectionIndex] : new SongFormSection(WholeSong, 1, 0, double.PositiveInfinity);
        var loop = m_ToggleLoop.IsAlive() && m_ToggleLoop.IsOn && double.IsFinite(section.EndSeconds);
        return new PracticePlan(m_SongName, m_SongMode, m_SectionIndex, section, m_TempoPercent, loop);
    }

    public void OnPreviousSection() => SetSection(m_SectionIndex - 1);

    public void OnNextSection() => SetSection(m_SectionIndex + 1);

    public void OnSlower() => SetTempo(PracticeTempo.Slower(m_TempoPercent));

    public void OnFaster() => SetTempo(PracticeTempo.Faster(m_TempoPercent));

    /// <summary>Starts the practice; the dialog stays when it cannot start, with the reason told.</summary>
    public void OnStart()
    {
        if (SongGenerate.InstanceOrNull is not { } conductor || !ReadData.HasInstance)
        {
            PopupToast.Show("The practice can't start right now.");
            return;
        }

        // The dialog stays up while the song is got ready at its tempo (rendered, the first time).
        var plan = Plan();
        conductor.LoadThen(plan.SongName, plan.Mode, afterLoading => StartPractice(conductor, plan, afterLoading), plan.TempoPercent);
    }

    private void StartPractice(SongGenerate conductor, PracticePlan plan, bool afterLoading)
    {
        // Closed while its song was got ready: the player changed their mind.
        if (IsDestroyed || !GameObject.ActiveInHierarchy || !ReadData.HasInstance)
        {
            return;
        }

        Song chart;
        try
        {
            chart = ReadData.Instance.GetSongFromData(plan.SongName, plan.Mode);
        }
        catch (ChartReadException ex)
        {
            Debug.LogError("Practice: " + ex.Message);
            PopupToast.Show($"{plan.SongName} can't be practised: its {PanelWin.GetModeName(plan.Mode)} chart {(ex.IsMissing ? "is missing" : "can't be read")}.");
            return;
        }

        if (!conductor.InitPractice(chart, plan))
        {
            return;
        }

        // After a background load the menus go in the next frame, as a song's start does.
        SongGenerate.NextFrameIf(afterLoading, () =>
        {
            GameObject.SetActive(false);
            m_OnStarted?.Invoke();
        });
    }

    public void Close()
    {
        GameObject.SetActive(false);
        m_OnClosed?.Invoke();
    }

    public void OnCancel(BaseEventData eventData)
    {
        SongGenerate.InstanceOrNull?.PlayClickButton();
        Close();
        eventData.Use();
    }

    private void SetSection(int index)
    {
        var count = m_Form?.Sections.Count ?? 1;
        m_SectionIndex = Math.Clamp(index, 0, count - 1);
        Refresh();
    }

    private void SetTempo(int percent)
    {
        m_TempoPercent = percent;
        Refresh();
    }

    private void Refresh()
    {
        var plan = Plan();
        var count = m_Form?.Sections.Count ?? 1;
        SetText(m_TextSongName, m_SongName.ToUpperInvariant());
        SetText(m_TextMode, PanelWin.GetModeName(m_SongMode));
        if (m_TextMode.IsAlive() && (int)m_SongMode >= 0 && (int)m_SongMode < m_ModeColors.Length)
        {
            m_TextMode.Color = m_ModeColors[(int)m_SongMode];
        }
        SetText(m_TextSection, plan.Section.Label);
        SetText(m_TextSectionTime, "at " + SongFormSection.Clock(plan.StartTime) + (double.IsFinite(plan.Section.EndSeconds)
            ? "  ·  " + SongFormSection.Clock((plan.Section.EndSeconds - plan.Section.StartSeconds) / plan.Tempo) + " long"
            : ""));
        SetText(m_TextTempo, PracticeTempo.Describe(m_TempoPercent));
        ScreenParts.SetActive(m_ButtonSectionPrevious, m_SectionIndex > 0);
        ScreenParts.SetActive(m_ButtonSectionNext, m_SectionIndex < count - 1);
        ScreenParts.SetActive(m_ButtonSlower, m_TempoPercent > PracticeTempo.Min);
        ScreenParts.SetActive(m_ButtonFaster, m_TempoPercent < PracticeTempo.Max);
        ScreenParts.SetActive(m_ToggleLoop, double.IsFinite(plan.Section.EndSeconds));
        KeepFocus(m_ButtonSectionPrevious, m_ButtonSectionNext);
        KeepFocus(m_ButtonSlower, m_ButtonFaster);
        Debug.Log($"Practice dialog: {m_SongName} from {plan.Section.Label} at {PracticeTempo.Describe(m_TempoPercent)}");
    }

    // A keyboard player's arrow that has just gone (the end of the range) hands the selection to the other one.
    private static void KeepFocus(Button? one, Button? other)
    {
        var selected = EventSystem.Current?.CurrentSelected;
        if (selected is null || selected.ActiveSelf)
        {
            return;
        }

        if (one.IsAlive() && selected == one.GameObject)
        {
            ScreenFocus.Select(other);
        }
        else if (other.IsAlive() && selected == other.GameObject)
        {
            ScreenFocus.Select(one);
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
