using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Game.SongData.Import;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Timing;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// Finds everything a song needs (chart, catalogue row, opponent record and template, audio)
/// before the conductor changes any of its running state, and tells the log and the player, in
/// one short line, why a song cannot start.
/// </summary>
internal sealed class SongSetup(SongGenerate owner)
{
    /// <summary>Real seconds a set-up failure stays on screen.</summary>
    public const float MessageSeconds = 4f;

    private double m_MessageHideAt = double.NegativeInfinity;

    /// <summary>What was found for the song about to start; default when nothing is.</summary>
    public Found Song { get; private set; }

    /// <summary>The last set-up failure shown to the player, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>What was found is used up; the next set-up looks again.</summary>
    public void Forget() => Song = default;

    public bool Prepare(WeekData weekData, int index, SongMode songMode)
    {
        if (index < 0 || index >= weekData.SongCount)
        {
            return Fail($"{weekData.weekName} has no song {index + 1}");
        }

        Song song;
        try
        {
            song = weekData.GetSong(index, songMode);
        }
        catch (ChartReadException ex)
        {
            return Fail(SongGenerate.ChartProblem(ex), ex.Message);
        }

        return Prepare(song);
    }

    /// <summary>Finds what <paramref name="song"/> needs; its tracks at <paramref name="tempoPercent"/> of the song's tempo (practice).</summary>
    public bool Prepare(Song song, int tempoPercent = TrackPath.SongTempo)
    {
        owner.Audio.LetEndedSongGo();
        Song = default;
        var name = song.songName;
        if (string.IsNullOrEmpty(name))
        {
            return Fail($"the chart {song.fileName} names no song");
        }

        if (song.m_Import is { } imported)
        {
            return PrepareImported(song, imported);
        }

        var row = ReadData.HasInstance ? ReadData.Instance.GetSongConfig(name) : null;
        if (row is null)
        {
            return Fail($"song {name} has no catalogue row");
        }

        var record = PrefabManager.HasInstance ? PrefabManager.Instance.GetBossData(row.bossName) : null;
        if (record is null)
        {
            return Fail($"song {name}: opponent {row.bossName} has no record");
        }

        Template? bossTemplate = null;
        if (name != WeekTable.TutorialSong)
        {
            bossTemplate = FindBossTemplate(record);
            if (bossTemplate is null)
            {
                return Fail($"song {name}: no character template {PrefabManager.CharacterFolder}{record.bossPrefabName}");
            }
        }

        var instPath = TrackPath.For(name, TrackPath.Instrumental, tempoPercent);
        var inst = Engine.Current.Resources.Load<AudioClip>(instPath);
        if (inst is null)
        {
            return Fail($"song {name}: no instrumental at {instPath}");
        }

        var voice = Engine.Current.Resources.Load<AudioClip>(TrackPath.For(name, TrackPath.Vocals, tempoPercent));
        Song = new Found(song, row, record, bossTemplate, instPath, inst, voice);
        LastError = null;
        return true;
    }

    /// <summary>
    /// An imported chart: no catalogue row (a stand-in row outside the catalogue's ids, so nothing
    /// of the week table is touched), the stand-in singer on the neutral stage, and its own audio,
    /// decoded once into the audio cache. It has no vocals.
    /// </summary>
    private bool PrepareImported(Song song, ImportedSongChart imported)
    {
        var library = Engine.Current.GetService<ImportedSongLibrary>();
        if (library is null)
        {
            return Fail($"{song.songName}: your songs are not available");
        }

        var row = new SongConfig { songID = ImportedSongLibrary.NoSongID, weekID = 0, songName = song.songName!, bossName = ImportedSongLibrary.StandInKey };
        var record = PrefabManager.HasInstance ? PrefabManager.Instance.GetBossData(row.bossName) : null;
        if (record is null)
        {
            return Fail($"{song.songName}: the stand-in singer {row.bossName} has no record");
        }

        AudioClip inst;
        try
        {
            inst = library.LoadAudio(imported);
        }
        catch (ChartRefusedException ex)
        {
            return Fail($"{song.songName}: {ex.Message}");
        }

        Song = new Found(song, row, record, FindBossTemplate(record), imported.AudioPath, inst, null);
        LastError = null;
        return true;
    }

    /// <summary>A difficulty outside the table has no travel time: its notes would cross the screen in no time.</summary>
    public bool IsKnownMode(SongMode songMode) => SongGenerate.GetDelayTime(songMode) > 0 || Fail("there is no difficulty " + (int)songMode);

    public static Template? FindBossTemplate(BossData? record) =>
        record is not null && PrefabManager.HasInstance ? PrefabManager.Instance.GetBossPrefab(record.bossPrefabName) : null;

    /// <summary>
    /// Tells the log and the player that a song cannot be started because of <paramref name="what"/>;
    /// the player gets that one short line, the log also <paramref name="detail"/>. Always false.
    /// </summary>
    public bool Fail(string what, string? detail = null)
    {
        LastError = "Can't start the song: " + what;
        Debug.LogError(detail is null ? LastError : LastError + " (" + detail + ")");
        if (owner.m_SetupMessageText.IsAlive())
        {
            owner.m_SetupMessageText.Value = LastError;
        }

        if (owner.m_SetupMessage.IsAlive())
        {
            owner.m_SetupMessage.SetActive(true);
            m_MessageHideAt = Time.UnscaledTime + MessageSeconds;
        }

        return false;
    }

    /// <summary>Once a frame: the message goes after its time, on real time so that it goes while paused too.</summary>
    public void Update()
    {
        if (m_MessageHideAt <= Time.UnscaledTime && owner.m_SetupMessage.IsAlive() && owner.m_SetupMessage.ActiveSelf)
        {
            owner.m_SetupMessage.SetActive(false);
        }
    }

    /// <summary>What a song needs, found before the match state is touched.</summary>
    public readonly record struct Found(
        Song? Song,
        SongConfig? Config,
        BossData? Boss,
        Template? BossTemplate,
        string InstPath,
        AudioClip? Inst,
        AudioClip? Voice);
}
