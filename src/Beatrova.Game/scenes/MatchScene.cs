using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Physics;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Scenes;

/// <summary>
/// Builds the match: the conductor with its audio sources, the four lanes with their buttons and
/// hit zones, the singers and the opponent's place, the count-in and the stage. Objects are made
/// inactive, given their scene values, then activated, so every Awake sees them.
/// </summary>
public static class MatchScene
{
    public const string ConductorName = "SongGenerate";

    private static readonly string[] s_laneNames = ["Left", "Down", "Up", "Right"];

    /// <summary>
    /// The managers a match relies on, in the order they must be created (song data before the
    /// player data store, the bus before anything that listens), each only when none is alive.
    /// </summary>
    public static void BuildManagers(Func<string, Sprite?>? sprite = null)
    {
        sprite ??= ResourceSprite;
        if (!ReadData.HasInstance)
        {
            Create<ReadData>("ReadData", r =>
            {
                r.m_TextDataSongConfigs = ReadData.LoadSongConfigTexts(Engine.Current.Resources);
                foreach (var rgba in WeekTable.WeekColors)
                {
                    r.m_WeekColors.Add(Color.FromRgba(rgba));
                }
            });
        }

        if (!PlayerData.HasInstance)
        {
            Create<PlayerData>("PlayerData", null);
        }

        if (EventManager.Instance is null)
        {
            Create<EventManager>("EventManager", null);
        }

        if (!PrefabManager.HasInstance)
        {
            Create<PrefabManager>("PrefabManager", p =>
            {
                p.m_IngameObjectPrefabs = MatchTemplates.All();
                p.m_BossDatas = OpponentRecords.Build(sprite);
            });
        }
    }

    /// <summary>The conductor and the stage it plays on.</summary>
    public static SongGenerate BuildMatch(Func<string, Sprite?>? sprite = null)
    {
        sprite ??= ResourceSprite;
        var root = new GameObject(ConductorName, active: false);
        var conductor = root.AddComponent<SongGenerate>();
        conductor.m_StartDistance = MatchLayout.StartDistance;

        conductor.m_AudioBGM = AddAudio(root, "AudioBGM", AudioGroup.Music);
        conductor.m_AudioInst = AddAudio(root, "AudioInst", AudioGroup.Music);
        conductor.m_AudioVoice = AddAudio(root, "AudioVoice", AudioGroup.Vocals);
        conductor.m_AudioSoundFx = AddAudio(root, "AudioSoundFx", AudioGroup.Effects);

        for (var lane = 0; lane < 4; lane++)
        {
            var pos = (NotePos)lane;
            var button = BuildButton(root, pos);
            var goal = BuildGoal(root, pos);
            switch (pos)
            {
                case NotePos.LEFT:
                    conductor.m_BeatButton_Left = button;
                    conductor.m_GoalNote_Left = goal;
                    break;
                case NotePos.DOWN:
                    conductor.m_BeatButton_Down = button;
                    conductor.m_GoalNote_Down = goal;
                    break;
                case NotePos.UP:
                    conductor.m_BeatButton_Up = button;
                    conductor.m_GoalNote_Up = goal;
                    break;
                default:
                    conductor.m_BeatButton_Right = button;
                    conductor.m_GoalNote_Right = goal;
                    break;
            }
        }

        var opponentPlace = Child(root, "Player2Pos");
        opponentPlace.Transform.LocalPosition = MatchLayout.OpponentPosition;
        conductor.m_Player2Pos = opponentPlace.Transform;

        conductor.m_Player1 = BuildSinger(root, WeekTable.PlayerKey, MatchLayout.PlayerPosition);
        conductor.m_Honey = BuildSinger(root, WeekTable.CompanionKey, MatchLayout.CompanionPosition);
        conductor.m_Honey.m_BossName = WeekTable.CompanionKey;

        var loseMiss = Child(root, "LoseMissText");
        loseMiss.SetActive(false);
        conductor.m_LoseMissText = loseMiss;

        root.SetActive(true);
        return conductor;
    }

    private static BeatButton BuildButton(GameObject root, NotePos lane)
    {
        var go = Child(root, "Button" + s_laneNames[(int)lane]);
        go.Transform.LocalPosition = MatchLayout.LanePosition((int)lane);
        var button = go.AddComponent<BeatButton>();
        button.m_NotePos = lane;
        button.m_KeyCode = MatchLayout.LaneKeys[(int)lane];
        return button;
    }

    private static GoalNote BuildGoal(GameObject root, NotePos lane)
    {
        var go = Child(root, "Goal" + s_laneNames[(int)lane]);
        go.Transform.LocalPosition = MatchLayout.LanePosition((int)lane);
        var trigger = go.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = MatchLayout.ZoneTriggerSize;
        var goal = go.AddComponent<GoalNote>();
        goal.m_NotePos = lane;
        return goal;
    }

    private static Character BuildSinger(GameObject root, string key, System.Numerics.Vector3 position)
    {
        var go = Child(root, key);
        go.Transform.LocalPosition = position;
        return go.AddComponent<Character>();
    }

    private static AudioSource AddAudio(GameObject root, string name, AudioGroup group)
    {
        var source = Child(root, name).AddComponent<AudioSource>();
        source.Group = group;
        return source;
    }

    /// <summary>A child made active under an inactive root: it wakes with the root.</summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, active: true);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    private static T Create<T>(string name, Action<T>? setup)
        where T : Behaviour, new()
    {
        var go = new GameObject(name, active: false);
        var component = go.AddComponent<T>();
        setup?.Invoke(component);
        go.SetActive(true);
        return component;
    }

    private static Sprite? ResourceSprite(string name) => Engine.Current.Resources.Load<Sprite>("Sprites/" + name);
}
