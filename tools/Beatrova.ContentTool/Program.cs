/*
 * Runs one content command per call and answers with an exit code: 0 for success, 1 when a check,
 * a measurement or a WAV read fails, 2 for wrong usage or no content folder. Options are first
 * taken out of the argument list, so what remains is the command and its operand, and the dispatch
 * relies on their number. The icons and stats commands run before the content folder is required;
 * the others share one loaded song library.
 */
using Beatrova.Content.Music;
using Beatrova.ContentTool;
using Beatrova.ContentTool.Measure;
using Beatrova.Platform.Audio;

const string Usage = """
    Beatrova content tool
      charts [--content DIR]           regenerate content/Data/<song>/*.json from content/songs and
                                       content/configs/<song>.json from the week table
      check  [--content DIR]           exit 1 when a committed chart or configuration text differs
                                       from a fresh one, or the songs and the week table disagree
      render NAME [--out DIR] [--content DIR]
                                       render a song (or menu, win, lose, unused, countin, click)
                                       to WAV files and print their levels and spectrum
      time   [--content DIR]           render every song once and print the speed
      stats  FILE.wav                  levels and spectrum of a WAV file
      icons  --out DIR [--name NAME]   draw the app icon in every hicolor size as
                                       DIR/hicolor/<n>x<n>/apps/NAME.png (NAME: beatrova)
      lyrics NAME [--content DIR]      print a song's words line by line as sung: syllables and sounds
      measure [--song NAME]... [--content DIR]
                                       render every song (or those named) and print each
                                       figure beside its bound; exit 1 where one misses
    """;

var rest = args.ToList();
// Takes the first occurrence of an option and removes it together with its value, so the order of
// options and command doesn't matter. An option that is the last word has no value: it yields null
// and stays in the list, where it upsets the counts that most commands check.
string? Option(string name)
{
    var i = rest.IndexOf(name);
    if (i < 0 || i + 1 >= rest.Count)
    {
        return null;
    }

    var value = rest[i + 1];
    rest.RemoveRange(i, 2);
    return value;
}

// An explicit folder wins, then a search from the working directory, then the default search.
var content = Option("--content") ?? ContentPaths.FindContentRoot(Environment.CurrentDirectory) ?? ContentPaths.FindContentRoot();
var outDir = Option("--out") ?? Environment.CurrentDirectory;
var iconName = Option("--name");
var songs = new List<string>();
// Each call removes one pair, so the loop ends when none is left: "measure --song A --song B"
// leaves just "measure" and two names.
while (Option("--song") is { } named)
{
    songs.Add(named);
}

if (rest.Count == 0)
{
    Console.WriteLine(Usage);
    return 2;
}

// Handled ahead of the content check, because drawing icons needs only an output folder.
if (rest[0] == "icons" && rest.Count == 1)
{
    foreach (var file in Beatrova.Content.Art.AppIconArt.WriteHicolor(outDir, iconName ?? "beatrova"))
    {
        Console.WriteLine(file);
    }

    return 0;
}

if (rest[0] == "stats" && rest.Count == 2)
{
    var clip = ReadWav(rest[1]);
    Console.WriteLine(clip is null ? "not a 16-bit PCM WAV file" : AudioStats.Describe(clip));
    return clip is null ? 1 : 0;
}

if (content is null)
{
    Console.Error.WriteLine("No content folder found; pass --content DIR.");
    return 2;
}

var library = SongLibrary.Load(ContentPaths.SongsFolder(content));
switch (rest[0])
{
    case "charts":
    case "check":
        // Both commands generate the charts through the same code, so check compares against
        // exactly what charts would write.
        var check = rest[0] == "check";
        var stale = 0;
        foreach (var song in library.Names)
        {
            var score = library.Score(song);
            var counts = new List<string>();
            foreach (var level in Enum.GetValues<ChartLevel>())
            {
                var chart = ChartGenerator.Generate(score, level);
                var text = ChartJson.Write(chart);
                var path = Path.Combine(content, ChartJson.RelativePath(song, level));
                counts.Add($"{level} {chart.Notes.Sum(s => s.SectionNotes.Count)}");
                if (check)
                {
                    // A missing file counts as stale, and the comparison is exact, so even a
                    // difference in white space is reported.
                    if (!File.Exists(path) || File.ReadAllText(path) != text)
                    {
                        Console.WriteLine($"stale: {path}");
                        stale++;
                    }
                }
                else
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllText(path, text);
                }
            }

            Console.WriteLine($"{song,-12} {score.Description.Bpm,3} BPM {score.LengthSeconds,6:0.0} s  {string.Join(", ", counts)}");
        }

        // The catalogue rows come from the week table, the one place that gives a song its id, week and opponent.
        if (!check)
        {
            // Has to come before the problem check below, which then sees the files just written.
            SongConfigFiles.WriteAll(content);
        }

        // Runs for both commands, so charts also answers 1 when a problem remains after writing.
        foreach (var problem in SongConfigFiles.Problems(content, library))
        {
            Console.WriteLine(problem);
            stale++;
        }

        return stale == 0 ? 0 : 1;

    case "render" when rest.Count == 2:
        Directory.CreateDirectory(outDir);
        var clips = new MusicClips();
        var name = rest[1];
        var t0 = WallClock.Seconds();
        // The special names match in any case; anything else goes to the library as typed. The
        // list is filled here in full, including the four count-in clips, so the rendering falls
        // inside the timed span.
        List<AudioClip> rendered = name.ToLowerInvariant() switch
        {
            "menu" => [clips.Background(MusicClips.MenuIndex)],
            "unused" => [clips.Background(MusicClips.UnusedIndex)],
            "win" => [clips.Background(MusicClips.WinIndex)],
            "lose" => [clips.Background(MusicClips.LoseIndex)],
            "countin" => [.. Enumerable.Range(0, 4).Select(clips.CountIn)],
            "click" => [clips.Click()],
            _ => [.. Both(SongAudioRenderer.RenderSong(library.Get(name)))],
        };
        var seconds = WallClock.Seconds() - t0;
        foreach (var clip in rendered)
        {
            // A slash in a clip's name would point into a subfolder, so it becomes an underscore
            // and the file lands directly in the output folder.
            var file = Path.Combine(outDir, clip.Name.Replace('/', '_') + ".wav");
            File.WriteAllBytes(file, clip.WavData);
            Console.WriteLine(AudioStats.Describe(clip));
            Console.WriteLine($"  -> {file}");
        }

        // Each clip's length is counted, so a song's two tracks both add to the speed: two 90 s
        // tracks in 0.5 s read 360x.
        Console.WriteLine($"rendered in {seconds:0.000} s ({rendered.Sum(c => c.Length) / seconds:0}x real time over {rendered.Count} clips)");
        return 0;

    // Names come only through --song; a bare name after the command makes the count 2 and prints
    // the usage. An empty list measures every song.
    case "measure" when rest.Count == 1:
        return MeasureCommand.Run(library, songs, Console.Out);

    case "lyrics" when rest.Count == 2:
        var sheet = Beatrova.Content.Music.Lyrics.LyricSheet.Parse(library.Get(rest[1]).Lyrics ?? "");
        foreach (var block in sheet.Blocks)
        {
            Console.WriteLine($"[{block}]");
            foreach (var line in sheet.Lines(block, 1)!)
            {
                Console.WriteLine($"  {(line.Side == VocalSide.Opponent ? "<" : ">")} {line.Syllables.Count,2}  {line.Text}");
                Console.WriteLine($"         {string.Join(" | ", line.Syllables)}");
            }
        }

        return 0;

    case "time":
        double audio = 0, wall = 0;
        foreach (var song in library.Names)
        {
            var d = library.Get(song);
            var start = WallClock.Seconds();
            var tracks = SongAudioRenderer.RenderSong(d);
            var end = WallClock.Seconds();
            // Only the instrumental's length counts although both tracks are rendered, so a 90 s
            // song done in 0.5 s reads 180x, half of what render would print for two tracks of
            // that length.
            var length = tracks.Instrumental!.Length;
            audio += length;
            wall += end - start;
            Console.WriteLine($"{song,-12} {length,6:0.0} s of song: both tracks in {end - start:0.000} s, {length / (end - start):0}x real time");
            // Collects after the end time is read, so the cost stays out of the figures.
            GC.Collect();
        }

        Console.WriteLine($"all songs: {audio:0} s of audio in {wall:0.00} s, {audio / wall:0}x real time");
        return 0;

    // Also reached by a known command with the wrong number of operands, since its guard then
    // fails.
    default:
        Console.WriteLine(Usage);
        return 2;
}

static IEnumerable<AudioClip> Both(SongTracks tracks) => [tracks.Instrumental!, tracks.Voices!];

// Reads the fields at fixed offsets, which presumes the plain 44-byte header with the samples
// right behind it. Null means the file is too short, not 16-bit, or has other than one or two
// channels; the caller turns that into exit code 1.
static AudioClip? ReadWav(string path)
{
    var bytes = File.ReadAllBytes(path);
    if (bytes.Length < 44)
    {
        return null;
    }

    var channels = BitConverter.ToInt16(bytes, 22);
    var rate = BitConverter.ToInt32(bytes, 24);
    var bits = BitConverter.ToInt16(bytes, 34);
    if (bits != 16 || channels is < 1 or > 2)
    {
        return null;
    }

    // Views the bytes after the header as 16-bit samples; the length rounds down, so 101 bytes
    // give 50 samples and the odd one is ignored.
    var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(bytes.AsSpan(44));
    return AudioClip.FromSamples(Path.GetFileName(path), rate, channels, samples);
}
