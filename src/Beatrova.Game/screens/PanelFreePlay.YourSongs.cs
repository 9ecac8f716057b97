using System.Globalization;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData.Import;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// Free play's "Your songs": the list of imported charts after the built-in songs (sortable by
/// title and by difficulty), the Import dialog (a path typed or pasted, the recent paths, the
/// result line by line), and the pre-start dialog for an imported chart, whose arrows choose the
/// speed its notes travel at (every speed open: no stars gate it).
/// </summary>
public sealed partial class PanelFreePlay
{
    /// <summary>The screen name of the Import dialog.</summary>
    public const string ImportScreen = "import";

    public const int ImportScreenOrder = ScreenBands.Dialog + 30;

    /// <summary>Result lines the dialog shows; the rest are counted.</summary>
    public const int ShownResultLines = 7;

    public const string EmptyYourSongsText = "No songs of your own yet. IMPORT a chart file (.sm, .ssc, .osu, .qua) or a folder of them, or put them in the songs folder.";

    public Button? m_ButtonImport;

    public GameObject? m_PanelImport;

    public InputField? m_InputPath;

    public Button? m_ButtonDoImport;

    public Button? m_ButtonCloseImport;

    /// <summary>The recent import paths, newest first; a press puts its path into the field.</summary>
    public List<Button> m_RecentButtons = new();

    /// <summary>The recent paths' heading; shown while there are some.</summary>
    public Text? m_TextRecent;

    public Text? m_TextImportResult;

    /// <summary>The "Your songs" heading of the list, with the sort buttons and the way to the dialog.</summary>
    public GameObject? m_YourSongsHeader;

    public Text? m_TextYourSongsEmpty;

    public Button? m_ButtonSortTitle;

    public Button? m_ButtonSortDifficulty;

    public Button? m_ButtonImportInList;

    /// <summary>The "Your songs" cards in list order; more are made as needed.</summary>
    public List<UIImportedSong> m_ImportedCards = new();

    /// <summary>Makes one more "Your songs" card at the end of the list; set in the layout.</summary>
    public Func<UIImportedSong>? m_MakeImportedCard;

    /// <summary>Sorted by difficulty (notes a second), else by title.</summary>
    public bool IsSortedByDifficulty;

    /// <summary>The label over the pre-start arrows ("DIFFICULTY", or "NOTE SPEED" for an imported chart); set in the layout.</summary>
    public Text? m_TextModeHeading;

    /// <summary>The imported chart the pre-start dialog is open for, or null for a song of the table.</summary>
    public ImportedSongChart? m_ImportedChart;

    private Task<IReadOnlyList<ImportLine>>? m_Importing;
    private UIImportedSong? m_OpenedFromImported;
    private int m_ShownVersion = -1;

    public bool IsImportOpen => m_PanelImport.IsAlive() && m_PanelImport.ActiveSelf;

    /// <summary>Whether an import runs (it reads and decodes on a worker).</summary>
    public bool IsImporting => m_Importing is not null;

    private ImportedSongLibrary? Library => Engine.GetService<ImportedSongLibrary>();

    private void WireYourSongs()
    {
        SongGenerate.AddClick(m_ButtonImport, OnOpenImport);
        SongGenerate.AddClick(m_ButtonImportInList, OnOpenImport);
        SongGenerate.AddClick(m_ButtonDoImport, OnImport);
        SongGenerate.AddClick(m_ButtonCloseImport, CloseImport);
        SongGenerate.AddClick(m_ButtonSortTitle, () => SortBy(difficulty: false));
        SongGenerate.AddClick(m_ButtonSortDifficulty, () => SortBy(difficulty: true));
        m_InputPath?.OnSubmitted.AddListener(_ => OnImport());
        for (var i = 0; i < m_RecentButtons.Count; i++)
        {
            var index = i;
            SongGenerate.AddClick(m_RecentButtons[i], () => UseRecent(index));
        }
    }

    /// <summary>Lays the "Your songs" cards out from the library, in the chosen order.</summary>
    public void SetupYourSongs()
    {
        var library = Library;
        var entries = new List<(ImportedSong Song, ImportedSongChart Chart)>();
        foreach (var song in library?.Songs ?? [])
        {
            foreach (var chart in song.Charts)
            {
                entries.Add((song, chart));
            }
        }

        entries.Sort(IsSortedByDifficulty
            ? (a, b) => a.Chart.NotesPerSecond != b.Chart.NotesPerSecond ? a.Chart.NotesPerSecond.CompareTo(b.Chart.NotesPerSecond) : string.Compare(a.Song.Title, b.Song.Title, StringComparison.OrdinalIgnoreCase)
            : (a, b) => string.Compare(a.Song.Title, b.Song.Title, StringComparison.OrdinalIgnoreCase) is var c && c != 0 ? c : a.Chart.NotesPerSecond.CompareTo(b.Chart.NotesPerSecond));

        while (m_ImportedCards.Count < entries.Count && m_MakeImportedCard is not null)
        {
            var card = m_MakeImportedCard();
            card.m_OnPlayCallback = OnOpenImportedPreStart;
            m_ImportedCards.Add(card);
        }

        for (var i = 0; i < m_ImportedCards.Count; i++)
        {
            var card = m_ImportedCards[i];
            if (i < entries.Count)
            {
                card.Setup(entries[i].Song, entries[i].Chart, BestOf(entries[i].Chart));
                card.m_OnPlayCallback ??= OnOpenImportedPreStart;
                card.m_OnReplayCallback = OnWatchReplay;
                card.SetReplay(PlayerData.HasInstance ? PlayerData.Instance.m_Replays.LatestFor(entries[i].Chart.ScoreKey) ?? 0 : 0);
            }

            ScreenParts.SetActive(card, i < entries.Count);
        }

        ScreenParts.SetActive(m_TextYourSongsEmpty, entries.Count == 0);
        if (m_ButtonSortTitle.IsAlive())
        {
            m_ButtonSortTitle.Interactable = IsSortedByDifficulty;
        }

        if (m_ButtonSortDifficulty.IsAlive())
        {
            m_ButtonSortDifficulty.Interactable = !IsSortedByDifficulty;
        }

        m_ShownVersion = library?.Version ?? -1;
    }

    /// <summary>The best won accuracy of a chart over the three speeds, in percent, or null.</summary>
    public static double? BestOf(ImportedSongChart chart)
    {
        if (!PlayerData.HasInstance)
        {
            return null;
        }

        double? best = null;
        foreach (var mode in (ReadOnlySpan<SongMode>)[SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY])
        {
            if (PlayerData.Instance.m_Scores.BestAccuracy(chart.ScoreKey, mode) is { } accuracy && !(best >= accuracy))
            {
                best = accuracy;
            }
        }

        return best;
    }

    public void SortBy(bool difficulty)
    {
        IsSortedByDifficulty = difficulty;
        SetupYourSongs();
        ScreenFocus.Select(difficulty ? m_ButtonSortTitle : m_ButtonSortDifficulty);
    }

    public void OnOpenImport()
    {
        ScreenParts.SetActive(m_PanelImport, true);
        ShowRecent();
        ScreenFocus.Select(m_InputPath);
    }

    public void CloseImport()
    {
        ScreenParts.SetActive(m_PanelImport, false);
        ScreenFocus.Select(m_ButtonImport);
    }

    /// <summary>Imports the path in the field on a worker; the result shows line by line when it is done.</summary>
    public void OnImport()
    {
        var path = m_InputPath?.Value.Trim() ?? "";
        var library = Library;
        if (m_Importing is not null || library is null)
        {
            return;
        }

        if (path.Length == 0)
        {
            SetResult("Type or paste the path of a chart file or of a folder first.");
            return;
        }

        Debug.Log($"{ImportedSongLibrary.ListName}: importing {LogText.Outside(path)}");
        SetResult("Importing " + path + " …");
        if (m_ButtonDoImport.IsAlive())
        {
            m_ButtonDoImport.Interactable = false;
        }

        m_Importing = Task.Run(() => library.Import(path));
    }

    /// <summary>Once a frame: a finished import shows its lines and the list takes its songs.</summary>
    private void UpdateYourSongs()
    {
        if (m_Importing is { IsCompleted: true } task)
        {
            m_Importing = null;
            if (m_ButtonDoImport.IsAlive())
            {
                m_ButtonDoImport.Interactable = true;
            }

            var lines = task.IsCompletedSuccessfully ? task.Result : [new ImportLine(m_InputPath?.Value ?? "", "", 0, task.Exception?.InnerException?.Message ?? "the import failed")];
            foreach (var line in lines)
            {
                Debug.Log($"{ImportedSongLibrary.ListName}: {LogText.Outside(line.ToString(), 400)}");
            }

            SetResult(ResultText(lines));
            ShowRecent();
        }

        if (Library is { } library && library.Version != m_ShownVersion && GameObject.ActiveInHierarchy)
        {
            SetupYourSongs();
        }
    }

    /// <summary>The import's lines for the dialog: a count, then each chart with its notes or its reason.</summary>
    public static string ResultText(IReadOnlyList<ImportLine> lines)
    {
        var imported = lines.Count(l => l.IsImported);
        var head = imported > 0
            ? $"{imported} chart{(imported == 1 ? "" : "s")} imported; {(lines.Count - imported == 0 ? "none" : (lines.Count - imported).ToString(CultureInfo.InvariantCulture))} refused."
            : "Nothing was imported.";
        var shown = lines.Take(ShownResultLines).Select(l => (l.IsImported ? "+ " : "- ") + l);
        var more = lines.Count > ShownResultLines ? $"\n… and {lines.Count - ShownResultLines} more (the log has them all)." : "";
        return head + "\n" + string.Join("\n", shown) + more;
    }

    private void SetResult(string text)
    {
        if (m_TextImportResult.IsAlive())
        {
            m_TextImportResult.Value = text;
        }
    }

    private void ShowRecent()
    {
        var recent = Library?.RecentPaths() ?? [];
        ScreenParts.SetActive(m_TextRecent, recent.Count > 0);
        for (var i = 0; i < m_RecentButtons.Count; i++)
        {
            var button = m_RecentButtons[i];
            var shown = i < recent.Count;
            ScreenParts.SetActive(button, shown);
            if (shown && button.RectTransform.Find("Label")?.GameObject.GetComponent<Text>() is { } label)
            {
                label.Value = recent[i].Length > 60 ? "…" + recent[i][^59..] : recent[i];
            }
        }
    }

    private void UseRecent(int index)
    {
        var recent = Library?.RecentPaths() ?? [];
        if (index < recent.Count && m_InputPath.IsAlive())
        {
            m_InputPath.Value = recent[index];
            ScreenFocus.Select(m_InputPath);
        }
    }

    /// <summary>An imported card's Play: the pre-start dialog for that chart, at the fastest speed.</summary>
    public void OnOpenImportedPreStart(UIImportedSong card)
    {
        if (card.m_Song is not { } song || card.m_Chart is not { } chart)
        {
            return;
        }

        m_OpenedFromImported = card;
        m_OpenedFrom = null;
        m_ImportedChart = chart;
        ScreenParts.SetActive(m_PanelPreStart, true);
        m_SongID = ImportedSongLibrary.NoSongID;
        m_SongName = song.Title;
        ScreenParts.SetText(m_TextSongName, song.Title.ToUpperInvariant());
        ScreenParts.SetText(m_TextArena, $"{chart.Difficulty}  ·  {chart.NoteCount} notes");
        if (m_TextArena.IsAlive())
        {
            m_TextArena.Color = MutedArena;
        }

        ScreenParts.SetText(m_TextModeHeading, "NOTE SPEED");
        ScreenParts.SetActive(m_UIStar, false);
        m_SongStar = ModeNames.Length;
        m_SongMode = ModeNames.Length - 1;
        if (m_CharacterSpine.IsAlive())
        {
            m_CharacterSpine.SkeletonData = PrefabManager.HasInstance ? PrefabManager.Instance.GetBossSkeletonData(ImportedSongLibrary.StandInKey) as SkeletonData : null;
            m_CharacterSpine.Clear();
            m_CharacterSpine.Initialize(overwrite: true);
        }

        UpdateMode();
        ScreenFocus.Select(m_ButtonPlay);
    }

    /// <summary>The colour of the arena line for an imported chart.</summary>
    private static readonly Color MutedArena = Color.FromRgb(0xC5BCE6);

    /// <summary>Starts the imported chart of the pre-start dialog at the chosen speed.</summary>
    private void PlayImported(ImportedSongChart chart)
    {
        var conductor = SongGenerate.InstanceOrNull;
        var library = Library;
        if (conductor is null || library is null)
        {
            PopupToast.Show("The song can't start right now.");
            return;
        }

        var mode = (SongMode)Math.Clamp(m_SongMode, 0, ModeNames.Length - 1);
        if (!conductor.InitGame(library.SongFor(chart, mode), mode))
        {
            PopupToast.Show(conductor.LastSetupError ?? "The song can't start.");
            return;
        }

        PanelMenu.Instance?.Hide();
        GameObject.SetActive(false);
    }

    /// <summary>Leaves the pre-start dialog's imported state: the next song of the table shows its stars and difficulty again.</summary>
    private void ForgetImported()
    {
        m_ImportedChart = null;
        ScreenParts.SetText(m_TextModeHeading, "DIFFICULTY");
        ScreenParts.SetActive(m_UIStar, true);
    }

    private void CullImportedCards(float top, float bottom)
    {
        foreach (var card in m_ImportedCards)
        {
            if (card.IsAlive() && card.GameObject.ActiveSelf)
            {
                var y = card.Transform.Position.Y;
                card.ActiveContent(y >= bottom && y <= top);
            }
        }
    }

    private bool FocusImported()
    {
        if (m_OpenedFromImported.IsAlive() && m_OpenedFromImported.GameObject.ActiveSelf)
        {
            ScreenFocus.Select(m_OpenedFromImported.m_ButtonPlay);
            return true;
        }

        return false;
    }
}
