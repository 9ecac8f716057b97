/*
 * Turns the process arguments into an AppOptions value, or into printed text and an exit code.
 * Parse builds an instance whose constructor registers the options and validators on Root, then
 * lets the library run the custom parsers and validators. Only a result without errors goes on to
 * ToOptions, which runs as the root command's action during Invoke. Validators and ToOptions share
 * the static TryParse helpers, so a text is judged by the same rule when it is checked and when it
 * is converted. The remaining static helpers need no instance: they settle the screenshot folder,
 * the window's start and the default data folder.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Beatrova.Desktop.Hosting;
using Beatrova.Game.Core;
using Beatrova.Game.Settings;
using Beatrova.Platform.Storage;

namespace Beatrova;

/// <summary>
/// The app's command line. Each option is declared here, checked here, and copied into
/// <see cref="AppOptions"/> in <see cref="ToOptions"/>. A mistake on the command line prints one
/// line to standard error and gives exit code <see cref="ExitUsage"/>.
/// </summary>
public sealed class AppCommandLine
{
    /// <summary>
    /// Differs from the 0 that --version gives, so a script can tell a rejected command line from
    /// an answered one.
    /// </summary>
    public const int ExitUsage = 2;

    private readonly Option<string> _dataDir = new("--data-dir")
    {
        Description = "Folder for preferences, logs and screenshots (default: the user's local data folder).",
        HelpName = "DIR",
    };

    /// <summary>
    /// Nullable, so that leaving the option out (null, no time limit) stays distinct from an
    /// explicit 0.
    /// </summary>
    private readonly Option<double?> _exitAfter = new("--exit-after")
    {
        Description = "Exit with code 0 after this many seconds of wall time.",
        HelpName = "SECONDS",
        CustomParser = r =>
        {
            // Any token count but one becomes an empty text, which fails the number test below and
            // so ends in the same error message.
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // The invariant culture makes "1.5" valid and "1,5" invalid on every machine. The
            // Float style also takes exponents, so "1e3" gives 1000. TryParse accepts NaN and
            // infinities, hence the separate finite test.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0)
            {
                return s;
            }

            r.AddError($"--exit-after needs a number of seconds, 0 or more, got '{text}'.");
            return null;
        },
    };

    /// <summary>
    /// Has no custom parser: the validator added in the constructor rejects bad texts, and
    /// ToOptions converts the good ones. Each value needs its own --screenshot-at, because one
    /// occurrence takes a single argument.
    /// </summary>
    private readonly Option<string[]> _screenshotAt = new("--screenshot-at")
    {
        Description = "Save the window's frame as a PNG at FILE once SECONDS have passed (repeatable).",
        HelpName = "SECONDS:FILE",
        AllowMultipleArgumentsPerToken = false,
    };

    /// <summary>
    /// Though a window is the default, the flag has an effect of its own: in DisplayStart it
    /// overrules a saved fullscreen setting.
    /// </summary>
    private readonly Option<bool> _windowed = new("--windowed")
    {
        Description = "Start in a window (the default).",
    };

    private readonly Option<bool> _fullscreen = new("--fullscreen")
    {
        Description = "Start fullscreen (F11 toggles).",
    };

    /// <summary>
    /// The default of 60 gives this option a result even when it is absent. ToOptions therefore
    /// looks at whether that result is implicit to learn if the user typed it.
    /// </summary>
    private readonly Option<int> _fps = new("--fps")
    {
        Description = "Frames per second to hold; 0 runs unlimited.",
        HelpName = "N",
        DefaultValueFactory = _ => 60,
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // NumberStyles.None allows digits only, so "-1", "+60" and "60.0" fail, as does a
            // number too large for an int. That leaves only the upper bound to test: 1000 passes,
            // 1001 does not.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 1000)
            {
                return n;
            }

            r.AddError($"--fps needs a whole number from 0 (unlimited) to 1000, got '{text}'.");
            return 0;
        },
    };

    /// <summary>
    /// Replaces the library's option of the same name, which the constructor removes. Parse reads
    /// this one itself and prints Version.
    /// </summary>
    private readonly Option<bool> _version = new("--version")
    {
        Description = "Show the version and exit.",
    };

    private readonly Option<bool> _vsync = new("--vsync")
    {
        Description = "Wait for the display's vertical sync.",
    };

    private readonly Option<string> _song = new("--song")
    {
        Description = "Start this song directly: one of the week table (for example Firstlight), or an imported one as \"Your songs/TITLE/DIFFICULTY\".",
        HelpName = "NAME",
    };

    private readonly Option<string> _import = new("--import")
    {
        Description = "Import a chart file (.sm, .ssc, .osu, .qua) or a folder of them, with their audio, into the songs folder, without opening the window; one line per chart.",
        HelpName = "PATH",
    };

    private readonly Option<string> _mode = new("--mode")
    {
        Description = "Difficulty of --song: easy, normal (the default) or hard.",
        HelpName = "easy|normal|hard",
    };

    private readonly Option<int?> _replay = new("--replay")
    {
        Description = "Play the kept replay with this number instead of showing the menu (the state dump's replay lists them).",
        HelpName = "ID",
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            // Digits only, as for --fps, but 0 would still get through that style, so the lower
            // bound is tested here.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0)
            {
                return id;
            }

            r.AddError($"--replay needs the number of a kept replay, 1 or more, got '{text}'.");
            return null;
        },
    };

    private readonly Option<bool> _autoPlay = new("--autoplay")
    {
        Description = "With --song: the player's notes press themselves.",
    };

    // For the crash tests: not a player's option, so not in the help.
    private readonly Option<bool> _stressProgress = new("--stress-progress")
    {
        Description = "Write progress in a loop and report every write on standard output.",
        Hidden = true,
    };

    private readonly Option<string> _stateDump = new("--state-dump")
    {
        Description = "Keep the game's state (screen, match, progress, visible buttons) as JSON in FILE, rewritten ten times a second.",
        HelpName = "FILE",
    };

    private readonly Option<string> _frameLog = new("--frame-log")
    {
        Description = "Write every frame's time (and the debug log's lines between them) to FILE, for finding frames that froze.",
        HelpName = "FILE",
    };

    public AppCommandLine()
    {
        // The result holds the tokens of every repetition, so the loop covers them all and stops
        // at the first bad one. The parsed shot is dropped here; ToOptions parses the text again.
        _screenshotAt.Validators.Add(r =>
        {
            foreach (var token in r.Tokens)
            {
                if (!TryParseScreenshot(token.Value, out _, out var error))
                {
                    r.AddError(error);
                    return;
                }
            }
        });
        Root = new RootCommand("Beatrova: a four-lane rhythm game.")
        {
            _dataDir, _exitAfter, _screenshotAt, _windowed, _fullscreen, _fps, _vsync,
        };

        // The built-in version option reports the entry assembly, which is not always the app.
        foreach (var builtIn in Root.Options.OfType<VersionOption>().ToList())
        {
            // The loop walks the ToList copy because removing from Root.Options while enumerating
            // it would throw. This has to come before _version is added, since both go by the name
            // --version.
            Root.Options.Remove(builtIn);
        }

        Root.Options.Add(_version);
        Root.Options.Add(_song);
        Root.Options.Add(_import);
        Root.Options.Add(_mode);
        Root.Options.Add(_autoPlay);
        Root.Options.Add(_replay);
        Root.Options.Add(_stressProgress);
        Root.Options.Add(_stateDump);
        Root.Options.Add(_frameLog);
        // Compares values rather than presence, so "--windowed false --fullscreen" is accepted.
        Root.Validators.Add(r =>
        {
            if (r.GetValue(_windowed) && r.GetValue(_fullscreen))
            {
                r.AddError("--windowed and --fullscreen cannot both be given.");
            }
        });
        // Checks the disk while parsing, so a value naming an existing file is refused before any
        // options are made. With no single token there is nothing to check here.
        _dataDir.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && DataDirectoryError(r.Tokens[0].Value) is { } problem)
            {
                r.AddError(problem);
            }
        });
        _song.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            {
                r.AddError("--song needs the name of a song.");
            }
        });
        _mode.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && !TryParseMode(r.Tokens[0].Value, out _))
            {
                r.AddError($"--mode needs easy, normal or hard, got '{r.Tokens[0].Value}'.");
            }
        });
        _import.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            {
                r.AddError("--import needs a file or a folder.");
            }
        });
        // Tests whether the options were given, whatever their values. Rules that span several
        // options sit on Root, because an option's own validator is about that option's tokens.
        Root.Validators.Add(r =>
        {
            if (r.GetResult(_import) is not null && r.GetResult(_song) is not null)
            {
                r.AddError("--import opens no window: it cannot go with --song.");
            }
        });
        // The two tests exclude each other, as the first needs --song absent and the second needs
        // it present. "--mode hard" alone trips the first, and so does "--replay 3 --mode hard";
        // "--song Firstlight --replay 3" trips the second.
        Root.Validators.Add(r =>
        {
            if (r.GetResult(_song) is null && (r.GetResult(_mode) is not null || r.GetResult(_autoPlay) is not null))
            {
                r.AddError("--mode and --autoplay go with --song.");
            }

            if (r.GetResult(_song) is not null && r.GetResult(_replay) is not null)
            {
                r.AddError("--song and --replay cannot both be given.");
            }
        });
    }

    public RootCommand Root { get; }

    /// <summary>The app's version as built (with the source revision when known).</summary>
    public static string Version =>
        typeof(AppCommandLine).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion
        ?? typeof(AppCommandLine).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>
    /// Parses the arguments. Returns the options to run with, or null with the exit code when the
    /// command line was answered (help, version) or wrong.
    /// </summary>
    public static AppOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // The result must be read through the same option objects that were registered for
        // parsing, so this instance is kept for GetValue and ToOptions below.
        var cli = new AppCommandLine();
        var result = cli.Root.Parse(args);

        // --help hides the parser's errors; a mistake beside it is still a mistake.
        var problem = result.Errors.Count > 0 ? result.Errors[0].Message
            : result.UnmatchedTokens.Count > 0 ? $"Unrecognized command or argument '{result.UnmatchedTokens[0]}'."
            : null;
        // Comes before the version check and Invoke, so "--version --fps x" prints the error and
        // returns 2. Only the first problem is shown, which keeps the output to one line.
        if (problem is not null)
        {
            error.WriteLine($"beatrova: {problem} (see --help)");
            exitCode = ExitUsage;
            return null;
        }

        if (result.GetValue(cli._version))
        {
            output.WriteLine(Version);
            exitCode = 0;
            return null;
        }

        AppOptions? options = null;
        // Runs only if Invoke picks the root command's action. For --help the library runs its
        // help action instead, options stays null, and the caller sees that the command line was
        // answered.
        cli.Root.SetAction(parsed =>
        {
            options = cli.ToOptions(parsed);
            return 0;
        });
        exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return options;
    }

    /// <summary>Reads "SECONDS:FILE"; the file part may itself hold colons.</summary>
    public static bool TryParseScreenshot(string text, out ScheduledScreenshot shot, out string error)
    {
        shot = default;
        var colon = text.IndexOf(':');
        // Splitting at the first colon turns "2.5:C:\shots\a.png" into 2.5 and "C:\shots\a.png".
        // An index of -1 means no colon and 0 means no seconds; a colon at the end means no file.
        // A null character is refused here because Path.GetFullPath, called later in ToOptions,
        // throws on it.
        if (colon <= 0 || colon == text.Length - 1 || text.Contains('\0'))
        {
            error = $"--screenshot-at needs SECONDS:FILE, got '{text}'.";
            return false;
        }

        if (!double.TryParse(text.AsSpan(0, colon), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || !double.IsFinite(seconds) || seconds < 0)
        {
            error = $"--screenshot-at needs a number of seconds, 0 or more, before the colon, got '{text}'.";
            return false;
        }

        shot = new ScheduledScreenshot(seconds, text[(colon + 1)..]);
        error = "";
        return true;
    }

    /// <summary>The player's difficulty names: easy, normal and hard are the game's NORMAL, HARD and CRAZY.</summary>
    public static bool TryParseMode(string text, out SongMode mode)
    {
        // Case and surrounding blanks don't matter: " Hard " gives CRAZY.
        switch (text.Trim().ToLowerInvariant())
        {
            case "easy":
                mode = SongMode.NORMAL;
                return true;
            case "normal":
                mode = SongMode.HARD;
                return true;
            case "hard":
                mode = SongMode.CRAZY;
                return true;
            default:
                // The out value on failure equals that of "normal", but callers still have to
                // check the return value to notice a bad name.
                mode = SongMode.HARD;
                return false;
        }
    }

    /// <summary>Why a --data-dir value cannot be used, or null.</summary>
    public static string? DataDirectoryError(string text)
    {
        // Tested first so that a blank value gets its own message instead of the general one from
        // the catch below.
        if (string.IsNullOrWhiteSpace(text))
        {
            return "--data-dir needs the name of a folder.";
        }

        string full;
        try
        {
            full = Path.GetFullPath(text);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--data-dir '{text}' is not a usable folder name.";
        }

        // The folder need not exist yet; only an existing file of that name is refused. Relative
        // names are resolved against the current directory.
        return File.Exists(full) ? $"--data-dir '{text}' is a file, not a folder." : null;
    }

    /// <summary>
    /// Where F12 puts screenshots: the user's Pictures/Beatrova when there is a Pictures folder,
    /// else (and always with --data-dir) the data folder's screenshots/.
    /// </summary>
    public static string ScreenshotFolder(DataFolders folders)
    {
        if (!folders.IsOverride)
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            // GetFolderPath returns an empty string when the system has no such folder, and that
            // falls through to the data folder. Nothing is created here; the method only composes
            // a path.
            if (!string.IsNullOrEmpty(pictures) && Directory.Exists(pictures))
            {
                return Path.Combine(pictures, DataFolders.AppFolderName);
            }
        }

        return Path.Combine(folders.DataFolder, "screenshots");
    }

    /// <summary>The window's start: the command line's choice where it made one, else the saved settings.</summary>
    public static (bool Fullscreen, int Fps, bool VSync) DisplayStart(AppOptions options, GameSettings saved) => (
        options.Fullscreen || (!options.Windowed && saved.Fullscreen),
        options.FpsGiven ? options.Fps : saved.FrameCap,
        options.VSync || saved.VSync);

    /// <summary>The data folder used when --data-dir is not given.</summary>
    public static string DefaultDataDirectory() => DataFolders.ForCurrentUser().DataFolder;

    private AppOptions ToOptions(ParseResult parsed)
    {
        var shots = new List<ScheduledScreenshot>();
        foreach (var text in parsed.GetValue(_screenshotAt) ?? [])
        {
            // A text that fails is skipped silently, since on the way through Parse the validator
            // has already reported it.
            if (TryParseScreenshot(text, out var shot, out _))
            {
                // Made absolute now, so a later change of the current directory cannot move where
                // the picture goes.
                shots.Add(shot with { Path = Path.GetFullPath(shot.Path) });
            }
        }

        var dataDir = parsed.GetValue(_dataDir);
        // FpsGiven is true only for a typed --fps: "--fps 60" beats a saved cap of 144, while
        // leaving it out keeps 144 even though Fps also reads 60. A missing --mode is read as
        // "normal" and so becomes HARD. Blank import, state-dump and frame-log paths become null,
        // which turns those features off.
        return new AppOptions
        {
            DataDirectory = Path.GetFullPath(string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDirectory() : dataDir),
            Windowed = parsed.GetValue(_windowed),
            FpsGiven = parsed.GetResult(_fps) is { Implicit: false },
            IsDataDirectoryGiven = !string.IsNullOrWhiteSpace(dataDir),
            ExitAfterSeconds = parsed.GetValue(_exitAfter),
            Screenshots = shots,
            Fullscreen = parsed.GetValue(_fullscreen),
            Fps = parsed.GetValue(_fps),
            VSync = parsed.GetValue(_vsync),
            Song = parsed.GetValue(_song)?.Trim(),
            ImportPath = string.IsNullOrWhiteSpace(parsed.GetValue(_import)) ? null : parsed.GetValue(_import),
            SongMode = TryParseMode(parsed.GetValue(_mode) ?? "normal", out var mode) ? mode : SongMode.HARD,
            AutoPlay = parsed.GetValue(_autoPlay),
            Replay = parsed.GetValue(_replay),
            StressProgress = parsed.GetValue(_stressProgress),
            StateDumpPath = string.IsNullOrWhiteSpace(parsed.GetValue(_stateDump)) ? null : Path.GetFullPath(parsed.GetValue(_stateDump)!),
            FrameLogPath = string.IsNullOrWhiteSpace(parsed.GetValue(_frameLog)) ? null : Path.GetFullPath(parsed.GetValue(_frameLog)!),
        };
    }
}
