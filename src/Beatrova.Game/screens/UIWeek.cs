/*
 * Fills a week's two labels in Setup and keeps the week with its callback, which OnOpenLevel later
 * calls with that same week.
 */
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>A list entry for one week: its label and track names; a press reports the week.</summary>
public sealed class UIWeek : Behaviour
{
    public Text? m_TextName;

    public Text? m_TextTracks;

    public WeekData? m_WeekData;

    public Callback<WeekData>? m_OpenLevelCallback;

    public void Setup(WeekData weekData, Callback<WeekData>? openLevelCallback)
    {
        if (m_TextName.IsAlive())
        {
            m_TextName.Value = weekData.weekName;
        }

        if (m_TextTracks.IsAlive())
        {
            m_TextTracks.Value = weekData.GetTrackNames();
        }

        // Stored even when both texts are missing, so the entry still reports its week; another
        // Setup replaces both values.
        m_WeekData = weekData;
        m_OpenLevelCallback = openLevelCallback;
    }

    public void OnOpenLevel()
    {
        // Before Setup, or after one given a null callback, the call does nothing.
        if (m_OpenLevelCallback is not null && m_WeekData is not null)
        {
            m_OpenLevelCallback(m_WeekData);
        }
    }
}
