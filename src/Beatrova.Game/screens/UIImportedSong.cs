using Beatrova.Game.SongData.Import;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// A card of the "Your songs" list: one chart of an imported song, with its title, artist,
/// difficulty name and note count as the file gives them, the player's best accuracy, and Play.
/// </summary>
public sealed class UIImportedSong : Behaviour
{
    /// <summary>The best's height over the card's middle while Watch replay stands under it.</summary>
    public const float BestAboveReplayY = 22f;

    /// <summary>Everything visible of the card; off while the card is outside the visible band.</summary>
    public GameObject? m_Content;

    public Text? m_TextTitle;

    public Text? m_TextArtist;

    public Text? m_TextDifficulty;

    public Text? m_TextBest;

    public Button? m_ButtonPlay;

    public ImportedSong? m_Song;

    public ImportedSongChart? m_Chart;

    /// <summary>The best accuracy in percent over every speed, or null when never won.</summary>
    public double? m_Best;

    /// <summary>What the card's Play does; set by the panel.</summary>
    public Action<UIImportedSong>? m_OnPlayCallback;

    /// <summary>Watches the chart's latest replay; shown while it has one. Set in the layout.</summary>
    public Button? m_ButtonReplay;

    /// <summary>The chart's latest replay (kept under its key), 0 when it has none; set by the panel.</summary>
    public int m_ReplayId;

    /// <summary>What Watch replay does with <see cref="m_ReplayId"/>; set by the panel.</summary>
    public Action<int>? m_OnReplayCallback;

    protected override void Awake()
    {
        SongGenerate.AddClick(m_ButtonPlay, OnPlay);
        SongGenerate.AddClick(m_ButtonReplay, OnWatchReplay);
    }

    /// <summary>The chart's latest replay (0: none); Watch replay shows while it has one.</summary>
    public void SetReplay(int replayId)
    {
        m_ReplayId = replayId;
        ScreenParts.SetActive(m_ButtonReplay, replayId > 0);

        // The best stands beside Play's middle, or above Watch replay while that shows.
        if (m_TextBest.IsAlive() && m_TextBest.GameObject.RectTransform is { } best)
        {
            best.AnchoredPosition = best.AnchoredPosition with { Y = replayId > 0 ? BestAboveReplayY : 0f };
        }
    }

    /// <summary>Watch replay: the chart's latest replay.</summary>
    public void OnWatchReplay()
    {
        if (m_ReplayId > 0)
        {
            m_OnReplayCallback?.Invoke(m_ReplayId);
        }
    }

    public void Setup(ImportedSong song, ImportedSongChart chart, double? best)
    {
        m_Song = song;
        m_Chart = chart;
        m_Best = best;
        SetText(m_TextTitle, song.Title);
        var format = chart.Chart.Format.ToUpperInvariant();
        SetText(m_TextArtist, song.Artist.Length > 0 ? song.Artist + "  ·  " + format : format);
        SetText(m_TextDifficulty, $"{chart.Difficulty}  ·  {chart.NoteCount} notes");
        SetText(m_TextBest, best is { } b ? "BEST " + b.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "%" : "NOT WON YET");
    }

    public void OnPlay() => m_OnPlayCallback?.Invoke(this);

    public void ActiveContent(bool isActive) => ScreenParts.SetActive(m_Content, isActive);

    private static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.Value = value;
        }
    }
}
