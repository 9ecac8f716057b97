using Beatrova.Content;
using Beatrova.Content.Music;
using Beatrova.Game.Core;
using Beatrova.Game.Progress;
using Beatrova.Game.Runtime;
using Beatrova.Game.Scenes;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Input;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Beatrova.Platform.Scene;

namespace Beatrova.Soak;

/// <summary>
/// Plays songs one after another in one headless game on the stepped clock, with auto-play:
/// the shipped charts, the game's art and character templates, the match scene with its result
/// screens. A song that follows the last one in the table goes on by the win panel's Next, any
/// other is started after the panel's Home, as the menus would start it. Watches for
/// exceptions and error lines, checks that every song is won, that the note and effect pools
/// make no more copies than were ever on screen at once and get every copy back, and measures
/// managed memory after each song.
/// </summary>
public sealed class SoakRunner : IDisposable
{
    /// <summary>Seconds the game runs on after a song for the last effects to finish.</summary>
    public const double AfterSongSeconds = 4;

    private readonly SoakOptions _options;
    private readonly Engine _engine;
    private readonly ErrorSink _errors = new();
    private readonly List<string> _exceptions = new();
    private readonly SongGenerate _conductor;
    private readonly Dictionary<SimplePool.Pool, PoolWatch> _pools = new();
    private readonly Dictionary<string, int> _warmed = new();
    private readonly ScriptedInputSource _input = new();
    private readonly List<string> _menusOpened = new();
    private double _now;

    public SoakRunner(SoakOptions options)
    {
        _options = options;
        var content = options.ContentFolder ?? ResourceStore.FindContentFolder(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);

        var log = new DebugLog();
        log.AddSink(_errors);
        _engine = new Engine(new EngineOptions { RealTime = () => _now, Log = log, InputSource = _input });
        _engine.ExceptionReported += ex => _exceptions.Add($"{ex.GetType().Name}: {ex.Message}");

        var store = ContentStore.Compose(new ContentStoreOptions
        {
            ContentRoot = content,
            CacheFolder = options.CacheFolder,
            Log = log,
            Songs = SongLibrary.Load(ContentPaths.SongsFolder(content)),
            SilentSongs = !options.RealAudio,
        });
        _engine.Resources = store.Resources;

        MatchScene.BuildManagers();
        _conductor = MatchScene.BuildMatch();
        _conductor.IsFirstMatch = true;
        _conductor.IsActiveAutoPlay = true;

        // The menus stand in as what they would open; the soak starts the next song itself.
        _conductor.m_OnOpenStoryMode = () => _menusOpened.Add("story mode");
        _conductor.m_OnOpenFreePlay = () => _menusOpened.Add("free play");
        if (options.RealAudio)
        {
            _conductor.m_AudioClipStartVoice.AddRange(store.Music.StartVoices());
        }
        else
        {
            for (var i = 0; i < 5; i++)
            {
                _conductor.m_AudioClipStartVoice.Add(AudioClip.Silent("Voice" + i, 0.5f, 1000));
                _conductor.m_AudioClipBGM.Add(AudioClip.Silent("Music" + i, 60f, 200));
            }
        }

        Frame();

        // Every song is open, so a win's Next leads on to the table's next song.
        foreach (var row in ReadData.Instance.m_SongConfigs)
        {
            PlayerData.Instance.UnlockSong(row.songName);
        }
    }

    public List<SoakMatch> Matches { get; } = new();

    /// <summary>Everything that went wrong, one line each; empty when the soak passed.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Every match of the table: each song at each difficulty, the whole table at one difficulty after the other.</summary>
    public static IReadOnlyList<(string Song, SongMode Mode)> AllMatches() =>
        [.. new[] { SongMode.NORMAL, SongMode.HARD, SongMode.CRAZY }.SelectMany(m => WeekTable.SongNames.Select(s => (s, m)))];

    /// <summary>Plays every match of <see cref="SoakOptions.Matches"/> in order and checks the whole run.</summary>
    public void Run()
    {
        for (var i = 0; i < _options.Matches.Count; i++)
        {
            var (song, mode) = _options.Matches[i];
            var startedByNext = i > 0 && IsNextOf(_options.Matches[i - 1], _options.Matches[i]);
            if (!Play(song, mode, startedByNext))
            {
                break;
            }

            var leadsOn = i + 1 < _options.Matches.Count && IsNextOf(_options.Matches[i], _options.Matches[i + 1]);
            if (!LeaveWinPanel(leadsOn ? "ButtonNext" : "ButtonHome", $"{song} {mode}"))
            {
                break;
            }
        }

        CheckRun();
    }

    /// <summary>Whether the win panel's Next goes from one match to the other: the table's next song at the same difficulty.</summary>
    private static bool IsNextOf((string Song, SongMode Mode) a, (string Song, SongMode Mode) b)
    {
        var from = ReadData.Instance.GetSongConfig(a.Song);
        var to = ReadData.Instance.GetSongConfig(b.Song);
        return from is not null && to is not null && a.Mode == b.Mode && to.songID == from.songID + 1;
    }

    /// <summary>
    /// Waits for the win panel and its buttons, then leaves by <paramref name="button"/>; the first
    /// rating question of the run is answered "later", as a player in a hurry would.
    /// </summary>
    private bool LeaveWinPanel(string button, string where)
    {
        if (!RunUntil(() => GameObject.Find(button) is not null, 15))
        {
            Problems.Add($"{where}: the win panel's {button} never came up");
            return false;
        }

        RunFor(0.5);
        Click(button);
        if (GameObject.Find("ButtonLater") is not null)
        {
            Click("ButtonLater");
        }

        return true;
    }

    private bool Play(string songName, SongMode mode, bool startedByNext)
    {
        var errorsBefore = _errors.Errors.Count;
        var exceptionsBefore = _exceptions.Count;
        var where = $"{songName} {mode}";

        var song = ReadData.Instance.GetSongFromData(songName, mode);
        var bound = NotesOnScreenBound(song, mode);
        NoteWarmUp(song, mode);
        if (startedByNext)
        {
            if (!_conductor.IsStartGame || !ReferenceEquals(_conductor.m_Song, song))
            {
                Problems.Add($"{where}: the win panel's Next did not start it ({_conductor.LastSetupError ?? "no set-up error"})");
                return false;
            }
        }
        else if (!_conductor.InitGame(song, mode))
        {
            Problems.Add($"{where}: did not start: {_conductor.LastSetupError}");
            return false;
        }

        var length = _conductor.m_SongTime;
        var limit = _now + SongGenerate.GetDelayTime(mode) + length + 30;
        var startedAt = _now;
        var mostOnScreen = 0;
        while (_conductor.IsStartGame && _now < limit)
        {
            Frame();
            mostOnScreen = Math.Max(mostOnScreen, WatchPools());
        }

        var played = _now - startedAt;
        if (_conductor.IsStartGame)
        {
            Problems.Add($"{where}: still playing {played:0} s after it started");
        }

        RunFor(AfterSongSeconds);

        var stats = _conductor.m_MatchStats;
        var playerNotes = song.notes.Where(n => n.mustHitSection).Sum(n => n.sectionNotes.Count);
        var won = stats.IsGoodToWin() && !stats.IsLoseMiss;
        if (!won || stats.perfect != playerNotes || stats.miss != 0)
        {
            Problems.Add($"{where}: auto-play {(won ? "won" : "did not win")} with {stats.perfect} of {playerNotes} perfect, {stats.great} great, {stats.cool} cool, {stats.bad} bad, {stats.miss} missed");
        }

        if (won && PlayerData.Instance.GetLevelStar(_conductor.m_CurrentSongID, mode) != 1)
        {
            Problems.Add($"{where}: won, but no star was stored");
        }

        if (mostOnScreen > bound)
        {
            Problems.Add($"{where}: {mostOnScreen} notes were out at once; the chart never has more than {bound} on screen");
        }

        foreach (var (pool, watch) in _pools)
        {
            if (watch.ActiveNow > 0)
            {
                Problems.Add($"{where}: {watch.ActiveNow} copies of {pool.prefab.Name} still out {AfterSongSeconds} s after the song");
            }
        }

        for (var i = errorsBefore; i < _errors.Errors.Count; i++)
        {
            Problems.Add($"{where}: error line: {_errors.Errors[i]}");
        }

        for (var i = exceptionsBefore; i < _exceptions.Count; i++)
        {
            Problems.Add($"{where}: exception: {_exceptions[i]}");
        }

        // The song just played stays loaded until the next one replaces it; songs differ in length.
        var memory = ManagedMemory() - (_conductor.m_AudioInst?.Clip?.WavData.Length ?? 0) - (_conductor.m_AudioVoice?.Clip?.WavData.Length ?? 0);
        var copies = _pools.Where(p => IsNotePool(p.Key)).Sum(p => p.Key.nextId - 1);
        var match = new SoakMatch(songName, mode, won, playerNotes, stats.perfect, stats.miss, played, memory, mostOnScreen, copies);
        Matches.Add(match);
        _options.Progress?.Invoke(match);
        return true;
    }

    private void CheckRun()
    {
        foreach (var (pool, watch) in _pools)
        {
            // Preloaded copies count as made; beyond those a pool makes a copy only when all its others are out.
            // The count is taken between frames, and within one a note can be handed over before another is
            // taken back, so one more than the count may have been out.
            var made = pool.nextId - 1;
            var allowed = Math.Max(Math.Max(watch.Preloaded, watch.MostActive + 1), _warmed.GetValueOrDefault(pool.prefab.Name));
            if (made > allowed)
            {
                Problems.Add($"pool {pool.prefab.Name} made {made} copies, but at most {watch.MostActive} were ever out at once ({watch.Preloaded} preloaded)");
            }
        }

        if (Matches.Count >= 2)
        {
            var first = Matches[0].ManagedBytesAfter;
            var last = Matches[^1].ManagedBytesAfter;
            if (last > first * 1.10)
            {
                Problems.Add($"managed memory grew from {Mb(first)} after the first song to {Mb(last)} after the last, more than 10 %");
            }
        }
    }

    /// <summary>Counts the copies of every pool that are out; answers how many notes are out.</summary>
    private int WatchPools()
    {
        foreach (var watch in _pools.Values)
        {
            watch.ActiveNow = 0;
        }

        var notes = 0;
        void Look(GameObject go)
        {
            if (go.GetComponent<SimplePool.PoolMember>() is not { myPool: { } pool })
            {
                return;
            }

            if (!_pools.TryGetValue(pool, out var watch))
            {
                // Seen first before anything spawned from it: whatever it made so far was preloaded.
                watch = new PoolWatch { Preloaded = pool.nextId - 1 };
                _pools.Add(pool, watch);
            }

            if (go.ActiveSelf)
            {
                watch.ActiveNow++;
                notes += IsNotePool(pool) ? 1 : 0;
            }
        }

        // Copies live at the top of the scene or, once returned, under the pools' root.
        foreach (var scene in _engine.Scenes.AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                Look(root);
                if (root.Name == SimplePool.RootName)
                {
                    foreach (var child in root.Transform.Children)
                    {
                        Look(child.GameObject);
                    }
                }
            }
        }

        foreach (var watch in _pools.Values)
        {
            watch.MostActive = Math.Max(watch.MostActive, watch.ActiveNow);
        }

        return notes;
    }

    private static bool IsNotePool(SimplePool.Pool pool) =>
        pool.prefab.Name == MatchTemplates.EnemyNoteName || MatchTemplates.PlayerNoteNames.Contains(pool.prefab.Name);

    /// <summary>
    /// The most notes the chart can have out at once: a note is out from its hand-over until it
    /// is judged at its zone one travel time later; a second is allowed for the miss zone.
    /// </summary>
    private static int NotesOnScreenBound(Song song, SongMode mode)
    {
        var window = SongGenerate.GetDelayTime(mode) + 1.0;
        var times = song.notes.SelectMany(n => n.sectionNotes).Select(e => e.time / 1000).Order().ToArray();
        var most = 0;
        var start = 0;
        for (var end = 0; end < times.Length; end++)
        {
            while (times[end] - times[start] > window)
            {
                start++;
            }

            most = Math.Max(most, end - start + 1);
        }

        return most;
    }

    /// <summary>
    /// The copies the conductor's warm-up asks of each note pool for this chart (as many as the
    /// chart has alive in one and a half travel times), which count as made though never out at once.
    /// </summary>
    private void NoteWarmUp(Song song, SongMode mode)
    {
        var window = SongGenerate.GetDelayTime(mode) * 1.5 * 1000;
        void Need(string pool, IEnumerable<double> times)
        {
            var sorted = times.Order().ToArray();
            var most = 0;
            for (int first = 0, last = 0; last < sorted.Length; last++)
            {
                while (sorted[last] - sorted[first] >= window)
                {
                    first++;
                }

                most = Math.Max(most, last - first + 1);
            }

            _warmed[pool] = Math.Max(_warmed.GetValueOrDefault(pool), most);
        }

        var player = song.notes.Where(n => n.mustHitSection).SelectMany(n => n.sectionNotes).ToList();
        for (var lane = 0; lane < 4; lane++)
        {
            Need(MatchTemplates.PlayerNoteNames[lane], player.Where(e => (int)e.GetNotePos() == lane).Select(e => e.time));
        }

        Need(MatchTemplates.EnemyNoteName, song.notes.Where(n => !n.mustHitSection).SelectMany(n => n.sectionNotes).Select(e => e.time));
    }

    private void Frame()
    {
        _now += _options.FrameTime;
        _engine.RunFrame(_options.FrameTime);
    }

    private void RunFor(double seconds)
    {
        for (var t = 0.0; t < seconds; t += _options.FrameTime)
        {
            Frame();
            WatchPools();
        }
    }

    private bool RunUntil(Func<bool> condition, double seconds)
    {
        for (var t = 0.0; !condition(); t += _options.FrameTime)
        {
            if (t > seconds)
            {
                return false;
            }

            Frame();
            WatchPools();
        }

        return true;
    }

    /// <summary>A press and release on the centre of the named control, through the pointer like a mouse click.</summary>
    private void Click(string name)
    {
        if (GameObject.Find(name)?.RectTransform is not { } rect)
        {
            Problems.Add($"no {name} to click");
            return;
        }

        _input.PointerDown(rect.WorldRect.Center);
        _input.PointerUp(rect.WorldRect.Center);
        Frame();
    }

    private static long ManagedMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    public static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):0.00} MB";

    public void Dispose() => _engine.Dispose();

    private sealed class PoolWatch
    {
        public int Preloaded;
        public int ActiveNow;
        public int MostActive;
    }

    /// <summary>Keeps error lines only: a soak writes plain lines for every song, and keeping them would look like a leak.</summary>
    private sealed class ErrorSink : ILogSink
    {
        public List<string> Errors { get; } = new();

        public void Write(string line, bool isError)
        {
            if (isError)
            {
                lock (Errors)
                {
                    Errors.Add(line);
                }
            }
        }
    }
}
