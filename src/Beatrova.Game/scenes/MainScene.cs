using Beatrova.Game.Ads;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Screens;
using Beatrova.Game.Services;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Ads;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The main scene: one object of each manager, the match, and the panels. The order of creation
/// is the order of dependence: the bus before anything that listens; the song data before the
/// player data store, which looks songs up when it is created; the template registry before the
/// conductor that spawns from it; the ad manager with its adapter; the services; the reminders;
/// then the panels, the main menu last, so its first frame sees everything else alive.
/// </summary>
public static class MainScene
{
    public const string Name = PopupLoading.MainSceneName;

    public const string MenuCanvasName = "MenuCanvas";

    public const string ToastCanvasName = "ToastCanvas";

    public const string AdapterName = "IronSourceMediation";

    /// <summary>Sort order of the menus' canvas: over the match's heads-up and result panels, under the toast and the ads.</summary>
    public const int MenuSortOrder = 30;

    public const int ToastSortOrder = 200;

    public static SceneDefinition Definition(MainSceneContent content) =>
        new(Name, _ => Build(content), content.Preload);

    /// <summary>Creates the scene's objects from loaded content (loading it first if that has not happened).</summary>
    public static void Build(MainSceneContent content)
    {
        content.PreloadNow();

        Create<EventManager>("EventManager");
        Create<ReadData>("ReadData", r =>
        {
            r.m_TextDataSongConfigs = content.ConfigTexts;
            foreach (var rgba in WeekTable.WeekColors)
            {
                r.m_WeekColors.Add(Color.FromRgba(rgba));
            }
        });
        Create<PlayerData>("PlayerData");
        Create<ProgressSaveWatcher>("ProgressSaveWatcher", w => w.m_ShowNotice = PopupToast.Show);
        Create<PrefabManager>("PrefabManager", p =>
        {
            p.m_IngameObjectPrefabs = content.Templates;
            p.m_BossDatas = content.BossRecords;
        });

        var conductor = MatchScene.BuildMatch(content.Sprite);
        SetSceneValues(conductor, content);
        if (PanelIngame.Instance is { } ingame)
        {
            ResultPanels.Build(ingame);
        }

        // The window shows the ads; a host that brought its own presenter keeps it.
        var network = AdNetwork.For(Engine.Current);
        if (network.Presenter is null)
        {
            AdOverlay.Create(network);
        }

        var adapterObject = new GameObject(AdapterName, active: false);
        var adapter = adapterObject.AddComponent<IronSourceMediationController>();
        Create<AdsManager>("AdsManager", a => a.m_AdsMediationController = adapter);

        Create<FirebaseManager>("FirebaseManager");
        Create<FacebookManager>("FacebookManager");
        Create<PushNotificationManager>("PushNotificationManager");
        SettingsLayout.BuildManager(PopupToast.Show);

        var menu = BuildPanels(content);

        // The way back from a match leads to the list of its mode.
        conductor.m_OnOpenStoryMode = menu.OnOpenStoryMode;
        conductor.m_OnOpenFreePlay = menu.OnOpenFreePlay;
    }

    /// <summary>The toast and the menus (the match's own panels come with the match).</summary>
    public static PanelMenu BuildPanels(MainSceneContent content)
    {
        var toast = ToastLayout.Build(content.Style, ToastSortOrder);

        var canvas = UiBuilder.Canvas(MenuCanvasName, MenuSortOrder);

        // Active from the start, so every panel wakes (registers itself, wires its buttons) as it is made.
        canvas.GameObject.SetActive(true);
        var story = StoryLayout.Build(canvas.RectTransform!, content.Style);
        var freePlay = FreePlayLayout.Build(canvas.RectTransform!, content.Style);
        var menu = MenuLayout.BuildInactive(canvas.RectTransform!, content.Style, story, freePlay);

        menu.m_PanelSettings = SettingsLayout.BuildPanel(canvas.RectTransform!, content.Style);

        // The menu lies under the lists it opens.
        menu.Transform.SetAsFirstSibling();
        menu.m_StartSong = content.Options.Song;
        menu.m_StartSongMode = content.Options.SongMode;
        menu.m_StartReplay = content.Options.Replay;
        menu.GameObject.SetActive(true);

        foreach (var notice in content.Options.StartupNotices)
        {
            toast.Enqueue(notice);
        }

        return menu;
    }

    private static void SetSceneValues(SongGenerate conductor, MainSceneContent content)
    {
        conductor.m_AudioClipBGM.AddRange(content.Music);
        conductor.m_AudioClipStartVoice.AddRange(content.Voices);
        conductor.IsActiveAutoPlay = content.Options.AutoPlay;

        // In the full game the toast tells why a song cannot start; the match's own message box stays unused.
        if (conductor.m_SetupMessage.IsAlive())
        {
            conductor.m_SetupMessage.SetActive(false);
        }

        conductor.m_SetupMessage = null;
        conductor.m_SetupMessageText = null;
    }

    private static T Create<T>(string name, Action<T>? setup = null)
        where T : Behaviour, new()
    {
        var go = new GameObject(name, active: false);
        var component = go.AddComponent<T>();
        setup?.Invoke(component);
        go.SetActive(true);
        return component;
    }
}
