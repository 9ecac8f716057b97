/*
 * Supplies the audio outside the songs, built on request from four fixed descriptions and the
 * count-in voice code. Background picks a description by index and has SongAudioRenderer render
 * it, while the count-in and click sounds go straight to CountInVoice, past the cache.
 * BackgroundClips and StartVoices gather these clips into lists whose positions must agree with
 * the index constants, so a change to either order has to be made in both places.
 */
using Beatrova.Content.Music.Synthesis;
using Beatrova.Platform.Audio;

namespace Beatrova.Content.Music;

/// <summary>
/// The game's other sounds: the background clips (0 menu music, 1 a short unused pad, 2 the win
/// music, 3 the lose music), the four count-in voices "three, two, one, go" and the button click.
/// Background clips go through the audio cache when one is given.
/// </summary>
public sealed class MusicClips(SongAudioCache? cache = null)
{
    public const int MenuIndex = 0;
    public const int UnusedIndex = 1;
    public const int WinIndex = 2;
    public const int LoseIndex = 3;
    /// <summary>
    /// A position in StartVoices, after the four count-in steps; Background rejects 4.
    /// </summary>
    public const int ClickIndex = 4;

    /// <summary>
    /// Runs 40 bars of 16 * 15 / 96 = 2.5 seconds, so 100 seconds before the tail. The hook's
    /// lengths add up to 32 steps, or two bars.
    /// </summary>
    public static SongDescription Menu { get; } = new()
    {
        SongName = "Menu",
        Bpm = 96,
        Key = "F",
        Scale = "major",
        Seed = 9001,
        Chords = ["Imaj7", "vi7", "ii7", "V"],
        Drums = new SongDrums { Kick = "x.........x.....", Snare = "....x.......x...", Hat = "..x...x...x...x.", OpenHat = "..............x." },
        Bass = "x-----x-x-----..",
        Sound = new SongSound { Pad = "warm", Lead = "bell", Arp = "updown", ArpRate = 8, Reverb = 0.6, Delay = 0.4, Duck = 0.3, BassCutoff = 380, Drive = 0.1 },
        Sections =
        [
            new SongSection { Name = "intro", Bars = 4, Energy = 0 },
            new SongSection { Name = "groove", Bars = 8, Energy = 1 },
            new SongSection { Name = "theme", Bars = 8, Energy = 2, Hook = "5:4 6:2 5:2 3:4 2:4 1:2 2:2 3:4 5:4 r:4" },
            new SongSection { Name = "groove", Bars = 8, Energy = 1 },
            new SongSection { Name = "theme", Bars = 8, Energy = 2, Hook = "5:4 6:2 5:2 3:4 2:4 1:2 2:2 3:4 5:4 r:4" },
            new SongSection { Name = "outro", Bars = 4, Energy = 0 },
        ],
        TailSeconds = 1.0,
    };

    /// <summary>
    /// Keeps index 1 filled, so win and lose stay at 2 and 3 in the list; BackgroundClips renders
    /// it like the others.
    /// </summary>
    public static SongDescription Unused { get; } = new()
    {
        SongName = "Interlude",
        Bpm = 90,
        Key = "D",
        Scale = "major",
        Seed = 9002,
        Chords = ["I", "IVmaj7"],
        Sound = new SongSound { Pad = "glass", Arp = "none", Reverb = 0.7 },
        Sections = [new SongSection { Bars = 4, Energy = 0 }],
        TailSeconds = 2.0,
    };

    /// <summary>
    /// Four bars at 128 BPM last 7.5 seconds before the tail. Hook degrees count from 1, so 8 is
    /// the tonic an octave up.
    /// </summary>
    public static SongDescription Win { get; } = new()
    {
        SongName = "Win",
        Bpm = 128,
        Key = "C",
        Scale = "major",
        Seed = 9003,
        Chords = ["I", "IV", "V", "I"],
        Drums = new SongDrums { Kick = "x...x...x...x...", Snare = "....x.......x...", Hat = "x.x.x.x.x.x.x.x." },
        Bass = "x.x.x.x.o.x.x.x.",
        Sound = new SongSound { Pad = "bright", Lead = "square", Arp = "none", Reverb = 0.4, Delay = 0.2 },
        Sections = [new SongSection { Bars = 4, Energy = 3, Hook = "1:2 3:2 5:2 8:4 5:2 8:4 r:2 6:2 8:2 10:4 9:2 8:4 r:2 5:2 7:2 9:4 8:2 7:4 r:2 8:12 r:4" }],
        TailSeconds = 2.0,
    };

    /// <summary>
    /// The hook fills the three bars exactly: 16 + 16 + 16 steps. Its 0 is stored by HookLine.Parse
    /// as -1, the scale step just below the tonic.
    /// </summary>
    public static SongDescription Lose { get; } = new()
    {
        SongName = "Lose",
        Bpm = 84,
        Key = "A",
        Scale = "minor",
        Seed = 9004,
        Chords = ["i", "iv", "bVI", "V"],
        Sound = new SongSound { Pad = "warm", Lead = "bell", Arp = "none", Reverb = 0.7, Delay = 0.3 },
        Sections = [new SongSection { Bars = 3, Energy = 0, Hook = "5:4 4:4 3:4 2:4 3:4 2:4 1:4 0:4 1:16" }],
        TailSeconds = 2.5,
    };

    /// <summary>The music clip list in index order: menu, unused, win, lose.</summary>
    public IReadOnlyList<AudioClip> BackgroundClips() => [.. Enumerable.Range(0, 4).Select(Background)];

    /// <summary>
    /// Without a cache, each call renders the clip again. An index outside 0 to 3 throws before
    /// anything is rendered.
    /// </summary>
    public AudioClip Background(int index)
    {
        var description = index switch
        {
            MenuIndex => Menu,
            UnusedIndex => Unused,
            WinIndex => Win,
            LoseIndex => Lose,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "Music clips are 0 to 3."),
        };
        var name = $"Music/{description.SongName}";
        // The "music" kind is part of the cache file's name and key, which keeps these entries
        // apart from the "inst" and "voices" tracks of songs. The render delegate runs only when
        // the cache has no usable entry.
        return cache is null
            ? SongAudioRenderer.RenderInstrumental(description)
            : cache.GetOrRender(description, "music", name, () => SongAudioRenderer.RenderInstrumental(description));
    }

    /// <summary>The start voice list in index order: the four count-in steps, then the click at 4.</summary>
    public IReadOnlyList<AudioClip> StartVoices() => [CountIn(0), CountIn(1), CountIn(2), CountIn(3), Click()];

    /// <summary>Count-in step 0..3: "three", "two", "one", "go".</summary>
    public AudioClip CountIn(int step) => CountInVoice.Render(step);

    public AudioClip Click() => CountInVoice.RenderClick();
}
