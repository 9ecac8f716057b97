using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Log;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// Gets what a song needs before it starts: its chart read and prepared, its instrumental and
/// vocals read from the audio cache or rendered. With the engine's background loading on (a
/// window's host), that happens on a worker while the screen before keeps drawing, and the start
/// runs on the main thread once it is all at hand, so nothing it reads or renders freezes a frame;
/// without it (stepped tests), the start runs at once. One start is made at a time: asking again
/// while a song loads changes nothing.
/// </summary>
internal sealed class SongLoader(SongGenerate owner)
{
    /// <summary>The debug log line written when a song starts being got ready on a worker, followed by its name.</summary>
    public const string GettingReadyLine = "Getting a song ready: ";

    private readonly List<Texture2D> m_Pictures = new();
    private Task<Loaded>? m_Loading;
    private Action<bool>? m_Start;
    private bool m_PicturesListed;

    /// <summary>A song is being got ready.</summary>
    public bool IsLoading => m_Loading is not null;

    /// <summary>
    /// Gets <paramref name="songName"/> (at <paramref name="songMode"/>) ready, then runs
    /// <paramref name="start"/>, telling it whether frames went by meanwhile; false when another
    /// start is already waiting. A practice's song is got at its tempo (<paramref name="tempoPercent"/>).
    /// </summary>
    public bool LoadThen(string songName, SongMode songMode, Action<bool> start, int tempoPercent = TrackPath.SongTempo)
    {
        if (m_Loading is not null)
        {
            return false;
        }

        var engine = Engine.Current;
        if (!engine.BackgroundLoading)
        {
            start(false);
            return true;
        }

        // The song that is over lets its tracks go first: two songs' tracks are never held at once.
        owner.Audio.LetEndedSongGo();
        Debug.Log(GettingReadyLine + songName);
        var resources = engine.Resources;
        var readData = ReadData.HasInstance ? ReadData.Instance : null;
        var boss = PrefabManager.HasInstance ? PrefabManager.Instance : null;
        m_Start = start;
        m_Loading = Task.Run(() =>
        {
            // The first start of a run has its code compiled meanwhile, beside the reading.
            var compiling = Task.Run(StartCode.CompileOnce);
            Song? chart = null;
            try
            {
                chart = readData?.ReadChart(songName, songMode);
            }
            catch (ChartReadException)
            {
                // The start reads it again and tells the player why it cannot.
            }

            var name = chart?.songName ?? songName;
            var inst = resources.Load<AudioClip>(TrackPath.For(name, TrackPath.Instrumental, tempoPercent));
            var voices = resources.Load<AudioClip>(TrackPath.For(name, TrackPath.Vocals, tempoPercent));

            // The stage is a picture of its own, read back only when it is to be drawn: now.
            var row = readData?.GetSongConfig(name);
            var stage = row is not null ? boss?.GetBossData(row.bossName)?.background : null;
            stage?.Texture.Prefetch();
            compiling.Wait();
            return new Loaded(chart, inst, voices, stage);
        });
        return true;
    }

    /// <summary>Once a frame: a song that is ready has its pictures put on the GPU, one a frame, and then starts.</summary>
    public void Update()
    {
        if (m_Loading is not { IsCompleted: true } loading)
        {
            return;
        }

        if (UploadNextPicture(loading))
        {
            return;
        }

        m_Loading = null;
        m_Pictures.Clear();
        m_PicturesListed = false;
        var start = m_Start;
        m_Start = null;
        Loaded held = default;
        if (loading.IsFaulted)
        {
            // Whatever failed on the worker fails again in the start, which reports it the usual way.
            Debug.LogError("Getting a song ready failed: " + loading.Exception?.GetBaseException().Message);
        }
        else
        {
            held = loading.Result;
        }

        start?.Invoke(true);

        // Held until the start has run, so the store still has the tracks when the set-up asks.
        GC.KeepAlive(held);
    }

    /// <summary>
    /// Puts a part of a picture the match draws on the GPU, if one is not there yet: a page of the
    /// art goes up over a dozen frames, so the frame that starts the song does not take them all.
    /// False once there are none left.
    /// </summary>
    private bool UploadNextPicture(Task<Loaded> loading)
    {
        if (Engine.Current.Renderer is not ITextureUploader uploader)
        {
            return false;
        }

        if (!m_PicturesListed)
        {
            m_PicturesListed = true;
            ListPictures(loading.IsCompletedSuccessfully ? loading.Result.Stage : null);
        }

        // A part of one picture a frame; a picture already on the GPU costs nothing and is passed.
        while (m_Pictures.Count > 0)
        {
            var texture = m_Pictures[^1];
            if (uploader.Upload(texture))
            {
                return true;
            }

            m_Pictures.RemoveAt(m_Pictures.Count - 1);
        }

        return false;
    }

    /// <summary>The textures of the stage, the match's objects (singers, lanes, notes, count-in) and its heads-up panel.</summary>
    private void ListPictures(Sprite? stage)
    {
        var seen = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        void Add(Sprite? sprite)
        {
            if (sprite?.Texture is { } t && seen.Add(t))
            {
                m_Pictures.Add(t);
            }
        }

        Add(stage);
        foreach (var sprite in owner.m_StartSprites)
        {
            Add(sprite);
        }

        foreach (var r in owner.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            Add(r.Sprite);
        }

        if (PanelIngame.Instance is { } panel)
        {
            foreach (var image in panel.GameObject.GetComponentsInChildren<Image>(includeInactive: true))
            {
                Add(image.Sprite);
            }
        }
    }

    private readonly record struct Loaded(Song? Chart, AudioClip? Inst, AudioClip? Voices, Sprite? Stage);
}
