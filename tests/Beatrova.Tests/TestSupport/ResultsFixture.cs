using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// The real match scene with the in-game panel and the pause and result screens laid out as the
/// main scene lays them out. The main menu is stood in for by the conductor's two menu
/// callbacks, which record what was opened.
/// </summary>
public sealed class ResultsFixture : IDisposable
{
    public const string StoryMode = "story mode";

    public const string FreePlay = "free play";

    public ResultsFixture(float frameTime = 1f / 60f)
    {
        Match = new MatchFixture(frameTime);
        for (var i = 0; i < 4; i++)
        {
            Conductor.m_AudioClipBGM.Add(AudioClip.Silent("Music" + i, 60f, 1000));
        }

        Conductor.m_OnOpenStoryMode = () => MenuOpened.Add(StoryMode);
        Conductor.m_OnOpenFreePlay = () => MenuOpened.Add(FreePlay);

        // The match scene lays the screens out on its heads-up panel.
        Ingame = PanelIngame.Instance!;
        Panels = ResultPanels.Find(Ingame)!;
        Host.Step();
    }

    public MatchFixture Match { get; }

    public TestHost Host => Match.Host;

    public SongGenerate Conductor => Match.Conductor;

    public MatchStats Stats => Match.Stats;

    public PanelIngame Ingame { get; }

    public ResultPanelSet Panels { get; }

    public PanelWin Win => Panels.PanelWin;

    public PanelLose Lose => Panels.PanelLose;

    public PopupRate Rate => Panels.PopupRate;

    public PlayerData Player => PlayerData.Instance;

    /// <summary>The menu screens opened through the conductor, in order.</summary>
    public List<string> MenuOpened { get; } = new();

    public bool IsWinUp => Win.GameObject.ActiveInHierarchy;

    public bool IsLoseUp => Lose.GameObject.ActiveInHierarchy;

    public bool IsPauseUp => Panels.PanelPause.GameObject.ActiveInHierarchy;

    /// <summary>A song the player wins with auto-play: two player notes and one opponent note.</summary>
    public void AddWinnable(string songName, SongMode mode, float seconds = 2.5f) =>
        Match.AddSong(songName, mode, seconds, (true, ChartText.Lane(0, 400, 900)), (false, ChartText.Lane(1, 600)));

    /// <summary>A song the opponent wins: only opponent notes.</summary>
    public void AddLosing(string songName, SongMode mode, float seconds = 2.5f) =>
        Match.AddSong(songName, mode, seconds, (false, ChartText.Lane(1, 400, 900)));

    /// <summary>A song without a note: both sides keep their points.</summary>
    public void AddEven(string songName, SongMode mode, float seconds = 2.5f) =>
        Match.AddSong(songName, mode, seconds, (true, []));

    public WeekData Week(int id) => ReadData.Instance.GetStoryWeekDatas()[id];

    /// <summary>Runs frames until a result panel is up; false when none came within <paramref name="maxSeconds"/>.</summary>
    public bool RunToResult(double maxSeconds = 60) => Host.StepUntil(() => IsWinUp || IsLoseUp, maxSeconds);

    /// <summary>Runs frames until the song's audio plays.</summary>
    public bool RunToAudio(double maxSeconds = 30) => Host.StepUntil(() => Conductor.IsStartCountTime, maxSeconds);

    /// <summary>Runs frames until the match has ended.</summary>
    public bool RunToEnd(double maxSeconds = 60) => Host.StepUntil(() => !Conductor.IsStartGame, maxSeconds);

    public void Click(string name) => Host.Click(name);

    public void Dispose() => Match.Dispose();
}
