using System.Buffers;
using System.Text.Json;
using Beatrova.Desktop.Graphics;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Sdk.Ads;
using Beatrova.Platform.Ui;

namespace Beatrova;

/// <summary>
/// What a scripted player needs to know, written as JSON to one file ten times a second of real
/// time: the screen that is up, the match, the player's progress, the ad on screen, and every
/// visible button and text with its rectangle in window pixels. The file is replaced whole each
/// time, so a reader never sees half of it. Only runs started with --state-dump write it.
/// </summary>
public sealed partial class StateDump
{
    /// <summary>Real seconds between two writes.</summary>
    public const double IntervalSeconds = 0.1;

    private readonly Engine m_Engine;
    private readonly string m_Path;
    private readonly string m_TempPath;
    private readonly ArrayBufferWriter<byte> m_Buffer = new(64 * 1024);
    private readonly List<string> m_PathParts = new();

    // Parts of screens that are neither buttons nor texts, whose rectangles a reader of a screenshot needs.
    private static readonly HashSet<string> s_boxNames = new(StringComparer.Ordinal)
    {
        "MatchHud", "Combo", "Accuracy", "MissGauge", "HitErrorBar", "PlayerBadge", "Tutorial",
        "Breakdown", "HistogramAxis", "NewBest", "ButtonApplyOffset",
    };
    private double m_NextAt;
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioClip, object> m_Peaks = new();
    private bool m_IsFailed;

    private StateDump(Engine engine, string path)
    {
        m_Engine = engine;
        m_Path = path;
        // The temporary file sits in the same folder as the target, so the final move is a rename
        // on one volume and not a copy.
        m_TempPath = path + ".tmp";
    }

    /// <summary>Starts writing <paramref name="path"/> once a frame has run (and then every <see cref="IntervalSeconds"/>).</summary>
    public static StateDump Attach(Engine engine, string path)
    {
        // The path is made absolute once, so a later change of the working directory does not move
        // the output.
        var dump = new StateDump(engine, Path.GetFullPath(path));
        var folder = Path.GetDirectoryName(dump.m_Path);
        if (!string.IsNullOrEmpty(folder))
        {
            // This runs outside the try in OnFrame, so a folder that cannot be created throws to
            // the caller of Attach. An existing folder is left as it is.
            Directory.CreateDirectory(folder);
        }

        // The subscription itself holds the dump, so writing goes on even when the caller drops
        // the returned object.
        engine.FrameUpdated += dump.OnFrame;
        return dump;
    }

    /// <summary>Writes the file now.</summary>
    public void Write()
    {
        m_Buffer.Clear();
        // Disposing the writer flushes its last bytes into the buffer, so this block must end
        // before WrittenSpan is read.
        using (var w = new Utf8JsonWriter(m_Buffer, new JsonWriterOptions { Indented = true }))
        {
            WriteState(w);
        }

        // All bytes go to the temporary file first. A failure here leaves the previous dump in
        // place under the real name.
        File.WriteAllBytes(m_TempPath, m_Buffer.WrittenSpan.ToArray());
        File.Move(m_TempPath, m_Path, overwrite: true);
    }

    private void OnFrame()
    {
        // Unscaled time keeps the dumps coming while the game's time scale is zero.
        var now = m_Engine.Clock.UnscaledTime;
        if (m_IsFailed || now < m_NextAt)
        {
            return;
        }

        // Counted from this frame and not from the missed due time, so a slow frame causes no
        // burst: a write at 0.13 makes the next one due at 0.23, not 0.20.
        m_NextAt = now + IntervalSeconds;
        // Only disk and permission errors are absorbed; UnauthorizedAccessException is named
        // because it does not derive from IOException. Other exceptions leave through the frame
        // event.
        try
        {
            Write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // One line, then silence: a full disk must not fill the log as well.
            m_IsFailed = true;
            m_Engine.Log.Error($"State dump: cannot write {m_Path} ({ex.Message}); no more dumps this run.");
        }
    }

    private void WriteState(Utf8JsonWriter w)
    {
        var clock = m_Engine.Clock;
        w.WriteStartObject();
        w.WriteNumber("frame", clock.FrameCount);
        w.WriteNumber("time", Math.Round(clock.UnscaledTime, 3));
        w.WriteNumber("timeScale", clock.TimeScale);

        var ad = AdNetwork.For(m_Engine).Showing;
        var screens = ScreenRegistry.For(m_Engine);
        w.WriteString("screen", ad is not null ? "ad" : screens.Front?.Name ?? "none");
        w.WriteStartObject("panels");

        // Every registered screen and whether it is up, from the back to the front.
        foreach (var screen in screens.Screens)
        {
            w.WriteBoolean(screen.Name, screen.IsUp);
        }

        w.WriteEndObject();
        WriteAd(w, ad);
        WriteMatch(w);
        WritePractice(w);
        WriteReplay(w);
        WriteStory(w);
        WriteFreePlay(w, CurrentLetterbox());
        WriteProgress(w);
        WriteControls(w);
        w.WriteEndObject();
    }

    private static void WriteAd(Utf8JsonWriter w, ShowingAd? ad)
    {
        if (ad is null)
        {
            // The key is written with null instead of being left out, so a reader finds it in each
            // dump.
            w.WriteNull("ad");
            return;
        }

        w.WriteStartObject("ad");
        w.WriteString("kind", ad.Kind.ToString());
        w.WriteNumber("elapsed", Math.Round(ad.Elapsed, 3));
        w.WriteNumber("length", Math.Round(ad.Length, 3));
        w.WriteBoolean("canClose", ad.CanClose);
        w.WriteBoolean("hasEnded", ad.HasEnded);
        w.WriteBoolean("rewardGranted", ad.RewardGranted);
        w.WriteEndObject();
    }

    private void WriteMatch(Utf8JsonWriter w)
    {
        if (!SongGenerate.HasInstance)
        {
            w.WriteNull("match");
            return;
        }

        var c = SongGenerate.Instance;
        var s = c.m_MatchStats;
        w.WriteStartObject("match");
        w.WriteString("song", c.m_Song?.songName);
        w.WriteString("playMode", c.m_PlayMode.ToString());
        w.WriteString("songMode", c.m_SongMode.ToString());
        w.WriteNumber("week", c.m_WeekData?.id ?? -1);
        w.WriteNumber("weekSong", c.m_CurrentWeekSongID);
        w.WriteBoolean("isStartGame", c.IsStartGame);
        w.WriteBoolean("isStartCountTime", c.IsStartCountTime);
        w.WriteBoolean("autoPlay", c.IsActiveAutoPlay);
        w.WriteNumber("playTime", Math.Round(c.m_PlayTime, 3));
        w.WriteNumber("songTime", Math.Round(c.m_SongTime, 3));
        w.WriteNumber("perfect", s.perfect);
        w.WriteNumber("great", s.great);
        w.WriteNumber("cool", s.cool);
        w.WriteNumber("bad", s.bad);
        w.WriteNumber("miss", s.miss);
        w.WriteNumber("missTime", s.missTime);
        w.WriteNumber("player1Point", s.player1Point);
        w.WriteNumber("player2Point", s.player2Point);
        w.WriteBoolean("isLoseMiss", s.IsLoseMiss);

        // What the HUD shows, and the figures the result panels will show (a week's songs together).
        var fb = c.m_Feedback;
        w.WriteNumber("combo", fb.Combo);
        w.WriteNumber("maxCombo", fb.Match.MaxCombo);
        w.WriteNumber("accuracy", Math.Round(fb.Match.Accuracy, 4));
        w.WriteNumber("missCredits", s.missTime);
        w.WriteNumber("scrollSpeed", Math.Round(c.m_ScrollSpeed, 2));
        w.WriteStartObject("figures");
        WriteTally(w, fb.Match);
        w.WriteBoolean("isNewBest", fb.IsNewBest);
        w.WriteNumber("offsetSuggestion", MatchFeedback.SuggestedOffsetChange(fb.Match));
        w.WriteEndObject();

        // Press time minus note time of the player's latest judged presses, newest last.
        var feed = c.m_Judgements;
        w.WriteStartArray("hitErrors");
        for (var i = 0; i < feed.HitErrorCount; i++)
        {
            w.WriteNumberValue(Math.Round(feed.HitError(i), 2));
        }

        w.WriteEndArray();
        w.WriteStartObject("audio");
        WriteTrack(w, "inst", c.m_AudioInst);
        WriteTrack(w, "voices", c.m_AudioVoice);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteTally(Utf8JsonWriter w, HitTally t)
    {
        w.WriteNumber("perfect", t.Perfect);
        w.WriteNumber("great", t.Great);
        w.WriteNumber("cool", t.Cool);
        w.WriteNumber("bad", t.Bad);
        w.WriteNumber("miss", t.Miss);
        w.WriteNumber("presses", t.Presses);
        w.WriteNumber("meanMs", Math.Round(t.MeanMs, 2));
        w.WriteNumber("spreadMs", Math.Round(t.SpreadMs, 2));
        w.WriteNumber("rangeMs", Math.Round(t.RangeMs, 2));
        w.WriteStartArray("histogram");
        for (var i = 0; i < HitTally.HistogramBins; i++)
        {
            w.WriteNumberValue(t.Histogram(i));
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// A song track as it plays: the clip, its length and loudest sample (so a reader can tell
    /// rendered music from silence), and the source's state and position.
    /// </summary>
    private void WriteTrack(Utf8JsonWriter w, string name, AudioSource? source)
    {
        if (source?.Clip is not { } clip)
        {
            w.WriteNull(name);
            return;
        }

        w.WriteStartObject(name);
        w.WriteString("clip", clip.Name);
        w.WriteNumber("length", Math.Round(clip.LengthAsDouble, 3));
        w.WriteNumber("peak", Math.Round(Peak(clip), 4));
        w.WriteBoolean("playing", source.IsPlaying);
        w.WriteNumber("time", Math.Round(source.TimeAsDouble, 3));
        w.WriteEndObject();
    }

    /// <summary>The clip's loudest sample (0 to 1), worked out once per clip.</summary>
    private double Peak(AudioClip clip) => (double)m_Peaks.GetValue(clip, static c =>
    {
        var peak = 0;
        foreach (var sample in c.Samples)
        {
            peak = Math.Max(peak, Math.Abs((int)sample));
        }

        return peak / 32768.0;
    });

    /// <summary>Every button and text the player can see, front canvases last, with window-pixel rectangles.</summary>
    private void WriteControls(Utf8JsonWriter w)
    {
        var letterbox = CurrentLetterbox();
        var buttons = new List<Control>();
        var texts = new List<Control>();
        var boxes = new List<Control>();
        foreach (var scene in m_Engine.Scenes.AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.ActiveSelf && root.GetComponent<Canvas>() is { } canvas)
                {
                    m_PathParts.Clear();
                    Collect(root.Transform, canvas.SortOrder, null, letterbox, buttons, texts, boxes);
                }
            }
        }

        WriteControlList(w, "buttons", buttons);
        WriteControlList(w, "texts", texts);
        WriteControlList(w, "boxes", boxes);
    }

    /// <summary>
    /// With any other renderer a 1280×720 window is assumed, the same size as the canvas.
    /// </summary>
    private Letterbox CurrentLetterbox() => (m_Engine.Renderer as RaylibRenderBackend)?.Letterbox ?? Letterbox.ForWindow(1280, 720);

    private void Collect(Transform t, int order, RectF? clip, Letterbox letterbox, List<Control> buttons, List<Control> texts, List<Control> boxes)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }

        m_PathParts.Add(go.Name);
        var rect = go.RectTransform?.WorldRect;
        if (rect is { } r && go.GetComponent<RectMask2D>() is { Enabled: true })
        {
            clip = clip is { } outer ? Intersect(outer, r) : r;
        }

        // Only what is wholly inside its clipping: a card half scrolled out cannot be pressed everywhere.
        if (rect is { } own && (clip is null || (clip.Value.Contains(own.Min) && clip.Value.Contains(own.Max))))
        {
            if (go.GetComponent<Button>() is { Enabled: true } button)
            {
                buttons.Add(new Control(string.Join('/', m_PathParts), ToWindow(own, letterbox), order, button.IsInteractable(), Label(go), go == EventSystem.Current?.CurrentSelected));
            }
            else if (go.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0)
            {
                texts.Add(new Control(string.Join('/', m_PathParts), ToWindow(own, letterbox), order, false, text.Value));
            }

            if (s_boxNames.Contains(go.Name))
            {
                boxes.Add(new Control(string.Join('/', m_PathParts), ToWindow(own, letterbox), order, false, ""));
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), order, clip, letterbox, buttons, texts, boxes);
        }

        m_PathParts.RemoveAt(m_PathParts.Count - 1);
    }

    private static void WriteControlList(Utf8JsonWriter w, string name, List<Control> controls)
    {
        w.WriteStartArray(name);
        foreach (var c in controls.OrderBy(c => c.Order))
        {
            w.WriteStartObject();
            w.WriteString("path", c.Path);
            w.WriteString("text", c.Text);
            WriteBoxFields(w, c.Rect);
            w.WriteNumber("order", c.Order);
            if (name == "buttons")
            {
                w.WriteBoolean("interactable", c.IsInteractable);

                // The keyboard's choice: what Enter would press.
                w.WriteBoolean("selected", c.IsSelected);
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    private static void WriteBox(Utf8JsonWriter w, PixelRect r)
    {
        w.WriteStartObject();
        WriteBoxFields(w, r);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes into an object the caller has already opened, so WriteControlList can put these
    /// fields beside its own.
    /// </summary>
    private static void WriteBoxFields(Utf8JsonWriter w, PixelRect r)
    {
        w.WriteNumber("x", r.X);
        w.WriteNumber("y", r.Y);
        w.WriteNumber("w", r.Width);
        w.WriteNumber("h", r.Height);
    }

    /// <summary>The first non-empty text on or under a button: what the player reads on it.</summary>
    private static string Label(GameObject button)
    {
        foreach (var text in button.GetComponentsInChildren<Text>())
        {
            if (text.Value.Length > 0)
            {
                return text.Value;
            }
        }

        // A button without readable text is still listed, with an empty label.
        return "";
    }

    /// <summary>A canvas rectangle (1280×720, y up) in window pixels (y down).</summary>
    private static PixelRect ToWindow(RectF r, Letterbox letterbox) =>
        letterbox.DesignRectToWindow(r.XMin, Letterbox.DesignHeight - r.YMax, r.Width, r.Height);

    /// <summary>
    /// The upper edges are held at or above the lower ones, so rectangles that do not meet give
    /// zero size, not a negative one: x 0..10 and 20..30 give 20..20.
    /// </summary>
    private static RectF Intersect(RectF a, RectF b) =>
        RectF.FromMinMax(
            new System.Numerics.Vector2(MathF.Max(a.XMin, b.XMin), MathF.Max(a.YMin, b.YMin)),
            new System.Numerics.Vector2(MathF.Max(MathF.Max(a.XMin, b.XMin), MathF.Min(a.XMax, b.XMax)), MathF.Max(MathF.Max(a.YMin, b.YMin), MathF.Min(a.YMax, b.YMax))));

    /// <summary>
    /// The alive test comes first because ActiveInHierarchy must not be read on a null or destroyed
    /// object.
    /// </summary>
    private static bool IsUp(GameObject? go) => go.IsAlive() && go.ActiveInHierarchy;

    private readonly record struct Control(string Path, PixelRect Rect, int Order, bool IsInteractable, string Text, bool IsSelected = false);
}
