using Beatrova.Content.Music;
using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Hosting;

namespace Beatrova.Benchmarks;

/// <summary>
/// The real match scene on an engine whose resources are the game's content, started on one
/// song with auto-play, so both sides' notes, the hit effects, the singers and the heads-up
/// panel all run as in a played match.
/// </summary>
public sealed class MatchSession
{
    private MatchSession(Engine engine, SongGenerate conductor, Song song, SongMode mode)
    {
        Engine = engine;
        Conductor = conductor;
        Song = song;
        Mode = mode;
    }

    public Engine Engine { get; }

    public SongGenerate Conductor { get; }

    public Song Song { get; }

    public SongMode Mode { get; }

    /// <summary>Seconds of instrumental after which the match ends.</summary>
    public float SongSeconds => Conductor.m_SongTime;

    /// <summary>The timeline still runs (count-in or song).</summary>
    public bool IsPlaying => Conductor.IsStartGame;

    /// <summary>Builds the managers and the match scene; call before the first frame.</summary>
    public static SongGenerate Build(MusicClips clips)
    {
        MatchScene.BuildManagers();
        var conductor = MatchScene.BuildMatch();
        conductor.IsFirstMatch = true;
        conductor.IsActiveAutoPlay = true;
        conductor.m_AudioClipStartVoice.AddRange(clips.StartVoices());
        return conductor;
    }

    /// <summary>Starts the song on a conductor built (and started) earlier.</summary>
    public static MatchSession Start(Engine engine, SongGenerate conductor, string songName, SongMode mode)
    {
        var song = ReadData.Instance.GetSongFromData(songName, mode);
        if (!conductor.InitGame(song, mode))
        {
            throw new InvalidOperationException("The match did not start: " + conductor.LastSetupError);
        }

        return new MatchSession(engine, conductor, song, mode);
    }
}
