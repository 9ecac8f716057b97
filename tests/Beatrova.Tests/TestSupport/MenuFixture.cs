using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Ads;
using Beatrova.Platform.Storage;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// The real boot and main scenes on a headless engine: in-memory song configurations, charts
/// and silent audio for the songs a test asks for, plain opponent templates, silent music, and
/// the local ad network with quick loads and a presenter that only records.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public const float MenuMusicSeconds = 20f;

    public MenuFixture(MemoryPreferenceStore? preferences = null, MainSceneOptions? options = null, bool boot = true, bool windowAds = false)
    {
        Preferences = preferences ?? new MemoryPreferenceStore();
        Resources = new MemoryResourceStore();
        Engine? engine = null;
        Host = new TestHost(configure: o =>
        {
            Audio = new RecordingAudioBackend(() => engine?.Clock.UnscaledTime ?? 0);
            return o with
            {
                Audio = Audio,
                Resources = Resources,
                Preferences = Preferences,
            };
        });
        engine = Host.Engine;
        foreach (var text in GameFixture.TableConfigTexts())
        {
            Resources.Add(ReadData.SongConfigFolder + text.Name, text);
        }

        foreach (var key in WeekTable.AllOpponentKeys)
        {
            Resources.Add(PrefabManager.CharacterFolder + key, GameContent.CharacterTemplate(key, _ => null));
        }

        for (var i = 0; i < MainSceneContent.MusicPaths.Length; i++)
        {
            Resources.Add(MainSceneContent.MusicPaths[i], AudioClip.Silent("Music" + i, MenuMusicSeconds, 1000));
        }

        foreach (var path in MainSceneContent.VoicePaths)
        {
            Resources.Add(path, AudioClip.Silent(path, 0.3f, 1000));
        }

        AddSong(WeekTable.TutorialSong, SongMode.NORMAL);

        Settings = new AdNetworkSettings
        {
            LoadSeconds = 0.2,
            InterstitialCloseDelaySeconds = 1,
            RewardedVideoSeconds = 2,
            RewardedRetrySeconds = 1,
            BannerRefreshSeconds = 0,
        };
        Network = new AdNetwork(Host.Engine, Settings);
        Host.Engine.SetService(Network);
        Presenter = new RecordingAdPresenter();

        // The window's own overlay when a test needs the ads drawn over the screens.
        if (!windowAds)
        {
            Network.Presenter = Presenter;
        }

        // The loading work's worker gets all the real time it needs within a frame: the
        // stepped clock then sees the same frames on every machine.
        Host.Engine.LoadBudgetSeconds = 30;
        Content = new MainSceneContent(Resources, Preferences, options);
        if (boot)
        {
            BootScene.Load(Host.Engine, Content);
        }
    }

    public TestHost Host { get; }

    public MemoryResourceStore Resources { get; }

    public MemoryPreferenceStore Preferences { get; }

    /// <summary>Counts the clips started: the click is "Voices/Click".</summary>
    public RecordingAudioBackend Audio { get; private set; } = null!;

    public int Clicks => Audio.PlaysOf(MainSceneContent.VoicePaths[SongGenerate.ClickSoundIndex]);

    public AdNetworkSettings Settings { get; }

    public AdNetwork Network { get; }

    public RecordingAdPresenter Presenter { get; }

    public MainSceneContent Content { get; }

    public PanelMenu Menu => PanelMenu.Instance ?? throw new InvalidOperationException("no main menu");

    public PanelStoryMode Story => Menu.m_PanelStoryMode!;

    public PanelFreePlay FreePlay => Menu.m_PanelFreePlay!;

    public SongGenerate Conductor => SongGenerate.Instance;

    public PlayerData Player => PlayerData.Instance;

    /// <summary>A fresh store that says a single song has been won (the tutorial is behind the player).</summary>
    public static MemoryPreferenceStore Returning()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(Keys.key_first_match_pass, 1);
        return store;
    }

    /// <summary>A chart with one note and silent audio for a song of the table.</summary>
    public void AddSong(string songName, SongMode mode, float seconds = 30f)
    {
        Resources.AddText(ReadData.GetChartPath(songName, mode), ChartText.Of(songName, (true, [(2000, 0, 0)])));
        Resources.Add("Sounds/" + songName + "/Inst", AudioClip.Silent(songName + " Inst", seconds, 1000));
        Resources.Add("Sounds/" + songName + "/Voices", AudioClip.Silent(songName + " Voices", seconds, 1000));
    }

    /// <summary>Runs frames until the main scene has arrived and its objects have had their first frame.</summary>
    public void RunToMenu()
    {
        Assert.True(Host.StepUntil(() => PanelMenu.Instance is not null, 20), "the main scene did not arrive");
        Host.Step();
    }

    public void OpenStory()
    {
        Host.Click("ButtonStoryMode");
        Assert.True(Story.GameObject.ActiveSelf, "the story panel did not open");
    }

    public void OpenFreePlay()
    {
        Host.Click("ButtonFreePlay");
        Assert.True(FreePlay.GameObject.ActiveSelf, "free play did not open");
    }

    /// <summary>The card of a song in the free-play list.</summary>
    public UISong Card(string songName) => FreePlay.m_UISongs.Single(c => c.m_SongName == songName);

    /// <summary>Clicks the centre of a control through the pointer, as the mouse would, and runs one frame.</summary>
    public void Click(Component control)
    {
        Assert.True(control.GameObject.ActiveInHierarchy, $"{control.GameObject.Name} is not showing");
        Host.ClickAt(control.GameObject.RectTransform!.WorldRect.Center);
        Host.Frame();
    }

    /// <summary>Brings a button of a card into the list's view (selecting it scrolls the list) and clicks it.</summary>
    public void ClickInList(Button button)
    {
        EventSystem.Current!.SetSelected(button.GameObject);
        Host.Frame();
        Click(button);
    }

    public bool IsMenuMusicPlaying =>
        Conductor.m_AudioBGM is { IsPlaying: true } bgm && bgm.Clip == Conductor.m_AudioClipBGM[0];

    /// <summary>Runs frames until a rewarded video (or interstitial) is up, watches it to its end and closes it.</summary>
    public void WatchShowingVideo()
    {
        Assert.True(Host.StepUntil(() => Network.Showing is not null, 5), "no video came up");
        Assert.True(Host.StepUntil(() => Network.Showing is { HasEnded: true }, 30), "the video did not end");
        Assert.True(Network.Close(Network.Showing!));
        Host.Step(3);
    }

    public void WaitForVideo() => Assert.True(Host.StepUntil(() => Network.IsRewardedVideoAvailable(), 10), "no video loaded");

    public Vector2 CentreOf(GameObject go) => go.RectTransform!.WorldRect.Center;

    public void Dispose() => Host.Dispose();
}
