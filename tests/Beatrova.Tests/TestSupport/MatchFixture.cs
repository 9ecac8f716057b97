using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Scene;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// The real match scene on a headless engine, with in-memory charts, silent instrumentals and
/// plain opponent templates. Every song of the table has a row; a chart and its audio are added per test.
/// </summary>
public sealed class MatchFixture : IDisposable
{
    public MatchFixture(float frameTime = 1f / 60f, Func<Beatrova.Platform.Hosting.EngineOptions, Beatrova.Platform.Hosting.EngineOptions>? configure = null)
    {
        Game = new GameFixture(configure: configure);
        Host.FrameTime = frameTime;
        foreach (var key in WeekTable.AllOpponentKeys)
        {
            Resources.Add(PrefabManager.CharacterFolder + key, OpponentTemplate(key));
        }

        foreach (var text in GameFixture.TableConfigTexts())
        {
            Resources.Add(ReadData.SongConfigFolder + text.Name, text);
        }

        MatchScene.BuildManagers(Art);
        Conductor = MatchScene.BuildMatch(Art);
        for (var i = 0; i < 5; i++)
        {
            Conductor.m_AudioClipStartVoice.Add(AudioClip.Silent("Voice" + i, 0.5f, 1000));
        }

        // Start runs before the first frame.
        Host.Step();
    }

    public GameFixture Game { get; }

    /// <summary>Every picture the scene asked for, by name: a 4×4 white sprite named after it.</summary>
    public Dictionary<string, Beatrova.Platform.Graphics.Sprite> Pictures { get; } = new();

    public Beatrova.Platform.Graphics.Sprite Art(string name)
    {
        if (!Pictures.TryGetValue(name, out var sprite))
        {
            sprite = new Beatrova.Platform.Graphics.Sprite(name, new Beatrova.Platform.Graphics.Texture2D(name, 4, 4, new byte[64]), pixelsPerUnit: 4);
            Pictures.Add(name, sprite);
        }

        return sprite;
    }

    public Beatrova.Platform.Hosting.TestHost Host => Game.Host;

    public MemoryResourceStore Resources => Game.Resources;

    public SongGenerate Conductor { get; }

    public MatchStats Stats => Conductor.m_MatchStats;

    /// <summary>Names of the opponent templates' copies made so far, in order.</summary>
    public List<string> OpponentsMade { get; } = new();

    /// <summary>Host time at which the last match was started.</summary>
    public double StartedAt { get; private set; }

    public static string ChartPath(string songName, SongMode mode) => ReadData.GetChartPath(songName, mode);

    /// <summary>A chart and silent audio of <paramref name="seconds"/> for a song of the table.</summary>
    public void AddSong(string songName, SongMode mode, float seconds, params (bool MustHit, (double Time, int Code, double Hold)[] Events)[] sections)
    {
        Resources.AddText(ChartPath(songName, mode), ChartText.Of(songName, sections));
        Resources.Add("Sounds/" + songName + "/Inst", AudioClip.Silent(songName + " Inst", seconds, 1000));
        Resources.Add("Sounds/" + songName + "/Voices", AudioClip.Silent(songName + " Voices", seconds, 1000));
    }

    public Song Chart(string songName, SongMode mode) => ReadData.Instance.GetSongFromData(songName, mode);

    /// <summary>Starts one song between two frames, as a menu click would.</summary>
    public bool Start(string songName, SongMode mode)
    {
        StartedAt = Host.Now;
        return Conductor.InitGame(Chart(songName, mode), mode);
    }

    /// <summary>Seconds since the match started, at the current frame.</summary>
    public double Elapsed => Host.Now - StartedAt;

    public GoalNote Goal(NotePos lane) => Conductor.GetGoalNote(lane)!;

    public BeatButton Button(NotePos lane) => Conductor.GetBeatButton(lane)!;

    /// <summary>A player's note taken from its pool and held still at <paramref name="y"/> over the lane.</summary>
    public BeatNote StillNote(NotePos lane, float y)
    {
        var go = PrefabManager.Instance.SpawnPool(MatchTemplates.PlayerNoteNames[(int)lane], new Vector3(MatchLayout.LaneX[(int)lane], y, 0))!;
        var note = go.GetComponent<BeatNote>()!;
        note.Setup(NoteType.PLAYER, lane, 0, 0);
        note.m_Destroy = _ => Conductor.DestroyBeat(note);
        Conductor.m_BeatNotes.Add(note);
        return note;
    }

    /// <summary>A note of <paramref name="type"/> handed over as the timeline would hand over an event due now: level with its button one travel time from now.</summary>
    public BeatNote SpawnDue(NoteType type, NotePos lane)
    {
        Conductor.SpawBeatNote(type, lane, 0, Conductor.SongTime + SongGenerate.GetDelayTime(Conductor.m_SongMode));
        return Conductor.GetLaneNotes(lane)![^1];
    }

    public void Dispose() => Game.Dispose();

    private Template OpponentTemplate(string key) => new(key, () =>
    {
        var go = new GameObject(key, active: false);
        go.AddComponent<Character>();
        OpponentsMade.Add(key);
        return go;
    });
}
