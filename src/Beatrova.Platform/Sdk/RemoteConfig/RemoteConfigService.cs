using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Sdk.RemoteConfig;

/// <summary>
/// Remote configuration: defaults given by the game, values fetched from a JSON document (an
/// http(s) address in the settings, else <c>remote-config.json</c> in the configuration folder)
/// and the active set the game reads. Fetched and active values, the fetch times and the throttle
/// state are kept in the database, so the values activated in one run are active at the start of
/// the next.
/// <para>
/// A fetch runs on a worker thread and its task completes there: completed on success, faulted
/// with <see cref="RemoteConfigFetchException"/> on failure, cancelled when the caller's token or
/// the service's disposal stopped it. A document that is not a JSON object fails the fetch; a
/// single value that is not a plain value, not a finite number, or not of its default's type is
/// left out with an error line, so the default (or the earlier value) stays.
/// </para>
/// <para>
/// Fetches run on the <see cref="ServiceWorkers"/> given, and their awaits continue there
/// (ConfigureAwait(true)): a scheduler that a test steps then sees the whole fetch.
/// </para>
/// </summary>
public sealed partial class RemoteConfigService : IDisposable
{
    public const string LocalDocumentName = "remote-config.json";

    /// <summary>Largest document accepted, from a server or the file.</summary>
    public const int MaxDocumentBytes = 256 * 1024;

    /// <summary>
    /// These five are row names in the remote_config_state table; renaming one makes the service
    /// ignore what earlier runs stored under the old name.
    /// </summary>
    private const string StateStatus = "last_fetch_status";
    private const string StateReason = "last_failure_reason";
    private const string StateFetchTime = "fetch_time";
    private const string StateThrottledUntil = "throttled_until";
    private const string StatePendingActivation = "pending_activation";

    private readonly SdkDatabase _database;
    private readonly IWallClock _clock;
    private readonly DebugLog? _log;
    private readonly string? _configFolder;
    private readonly HttpClient _http;
    private readonly ServiceWorkers _workers;
    /// <summary>
    /// Linked into the token of each fetch, so cancelling it in Dispose stops a running one.
    /// </summary>
    private readonly CancellationTokenSource _disposing = new();
    /// <summary>
    /// Guards the two dictionaries and the mutable fields below. It is not held across a download
    /// or a save, so readers do not wait for those.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, DefaultValue> _defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// The copy in memory of the remote_config_active table, filled by EnsureLoaded and replaced as
    /// a whole by Activate.
    /// </summary>
    private readonly Dictionary<string, string> _active = new(StringComparer.Ordinal);

    private RemoteConfigSettings _settings;
    private bool _loaded;
    private LastFetchStatus _status = LastFetchStatus.NoFetchYet;
    private FetchFailureReason _reason;
    private DateTime _fetchTime = DateTime.MinValue;
    private DateTime _throttledUntil = DateTime.MinValue;
    /// <summary>
    /// True while the fetched table holds a set that was not activated yet. It is saved too, so
    /// values fetched in one run can be activated in the next.
    /// </summary>
    private bool _pendingActivation;
    /// <summary>
    /// Stays set after the fetch has ended; its completion, not null, tells whether a new one may
    /// start.
    /// </summary>
    private Task? _inFlight;
    private bool _disposed;

    public RemoteConfigService(SdkDatabase database, IWallClock clock, DebugLog? log, RemoteConfigSettings settings, string? configFolder, HttpMessageHandler? handler = null, ServiceWorkers? workers = null)
    {
        _workers = workers ?? ServiceWorkers.ThreadPool;
        _database = database;
        _clock = clock;
        _log = log;
        _settings = Validate(settings);
        _configFolder = configFolder;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _http.MaxResponseContentBufferSize = MaxDocumentBytes;
    }

    /// <summary>The current fetch settings.</summary>
    public RemoteConfigSettings Settings
    {
        get
        {
            lock (_gate)
            {
                return _settings;
            }
        }
    }

    /// <summary>What the last fetch did.</summary>
    public ConfigInfo Info
    {
        get
        {
            lock (_gate)
            {
                EnsureLoaded();
                // The four values are read under one lock, so they belong to the same moment of a
                // fetch.
                return new ConfigInfo(_status, _reason, _fetchTime, _throttledUntil);
            }
        }
    }

    /// <summary>
    /// Replaces the defaults. Values may be strings, booleans or numbers; a null or non-finite
    /// number is left out with an error line. Applied when the call returns.
    /// </summary>
    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        // Values are converted outside the lock and swapped in together below, so a reader sees
        // either the old defaults or the new ones, not a mixture.
        var converted = new Dictionary<string, DefaultValue>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            // An empty key is dropped without a log line, unlike a value of the wrong type.
            if (string.IsNullOrEmpty(key))
            {
                continue;
            }

            var d = ToDefault(value);
            if (d is null)
            {
                _log?.Error($"Remote config: default of \"{key}\" ignored: {Describe(value)} is not a string, a boolean or a finite number.");
                continue;
            }

            converted[key] = d.Value;
        }

        lock (_gate)
        {
            // Activated values are not touched here; GetValue tests them against the new defaults
            // each time it is asked.
            _defaults.Clear();
            foreach (var (k, v) in converted)
            {
                _defaults[k] = v;
            }
        }

        return Task.CompletedTask;
    }

    /// <summary>Replaces the fetch settings; applied when the call returns.</summary>
    public Task SetSettingsAsync(RemoteConfigSettings settings)
    {
        // Checked before the lock is taken: bad settings throw from the call itself and the
        // earlier ones stay in force.
        var checkedSettings = Validate(settings);
        lock (_gate)
        {
            _settings = checkedSettings;
        }

        return Task.CompletedTask;
    }

    /// <summary>
    /// Fetches the values unless a successful fetch younger than <paramref name="cacheExpiration"/>
    /// is at hand (zero always goes to the source). A fetch already running is joined.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        if (cacheExpiration < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(cacheExpiration), "A cache expiration cannot be negative.");
        }

        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_inFlight is { IsCompleted: false } running)
            {
                return running;
            }

            EnsureLoaded();
            _status = LastFetchStatus.Pending;
            var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _disposing.Token);
            var task = _workers.Run(() => FetchCoreAsync(cacheExpiration, linked.Token));
            _inFlight = task;
            _ = task.ContinueWith(static (_, cts) => ((CancellationTokenSource)cts!).Dispose(), linked, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return task;
        }
    }

    /// <summary>Makes the last fetched values the active ones; false when there was nothing new to activate.</summary>
    public Task<bool> ActivateAsync()
    {
        // Activation runs on the caller's thread, but its exceptions are handed over in the task,
        // so awaiting callers meet them in one place.
        try
        {
            return Task.FromResult(Activate());
        }
        catch (Exception ex)
        {
            return Task.FromException<bool>(ex);
        }
    }

    /// <summary>A fetch honouring <see cref="RemoteConfigSettings.MinimumFetchInterval"/>, then activation.</summary>
    public Task<bool> FetchAndActivateAsync() => _workers.Run(async () =>
    {
        await FetchAsync(Settings.MinimumFetchInterval).ConfigureAwait(true);
        return Activate();
    });

    /// <summary>
    /// The active value of the key: the activated remote value, else the default, else an empty
    /// static value. A remote value that does not fit a numeric or boolean default gives way to it.
    /// </summary>
    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            EnsureLoaded();
            var hasDefault = _defaults.TryGetValue(key, out var d);
            // The fit is tested again although Parse has done so, since defaults may have been set
            // after the value was fetched. With a default of 5, an active "12" is returned as
            // remote, while "abc" gives way to "5" as default.
            if (_active.TryGetValue(key, out var text) && (!hasDefault || Fits(d.Kind, text)))
            {
                return new ConfigValue(text, ConfigValueSource.Remote);
            }

            return hasDefault ? new ConfigValue(d.Text, ConfigValueSource.Default) : new ConfigValue("", ConfigValueSource.Static);
        }
    }

    /// <summary>Every key that has an active or a default value.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                EnsureLoaded();
                // A copy, so the caller can go through the keys without the lock while values
                // change. A key in both sets appears once.
                return _active.Keys.Union(_defaults.Keys, StringComparer.Ordinal).ToList();
            }
        }
    }

    /// <summary>
    /// Parse uses this test to refuse fetched values and GetValue to pass over active ones, so both
    /// follow the same rule. Booleans match in any letter case, but "1" and "yes" do not fit.
    /// </summary>
    private static bool Fits(ValueKind kind, string text) => kind switch
    {
        ValueKind.Number => ConfigValue.IsFiniteNumber(text, out _),
        ValueKind.Boolean => bool.TryParse(text, out _),
        _ => true,
    };

    /// <summary>
    /// Turns a default into the same spelling that fetched values have, or null for an unsupported
    /// type, NaN or infinity. A float is formatted as a float, so 0.1f becomes "0.1" and not the
    /// longer digits of its double form.
    /// </summary>
    private static DefaultValue? ToDefault(object? value) => value switch
    {
        string s => new DefaultValue(s, ValueKind.String),
        bool b => new DefaultValue(b ? "true" : "false", ValueKind.Boolean),
        double d when double.IsFinite(d) => new DefaultValue(d.ToString("R", CultureInfo.InvariantCulture), ValueKind.Number),
        float f when float.IsFinite(f) => new DefaultValue(f.ToString("R", CultureInfo.InvariantCulture), ValueKind.Number),
        int or long or short or byte or sbyte or ushort or uint or ulong or decimal => new DefaultValue(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture), ValueKind.Number),
        _ => null,
    };

    private static string Describe(object? value) => value is null ? "null" : $"'{value}'";

    /// <summary>
    /// At most 40 characters come out: a text of 41 is cut to 37 plus three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    private static RemoteConfigSettings Validate(RemoteConfigSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // A limit of at least 1 means that a full log has an oldest attempt from which
        // CheckThrottle can work out the wait. Zero is allowed for the two intervals: a zero
        // minimum interval skips the cache in FetchAndActivateAsync, and a zero window clears
        // earlier attempts each time.
        if (settings.FetchTimeout <= TimeSpan.Zero || settings.MinimumFetchInterval < TimeSpan.Zero || settings.ThrottleLimit < 1 || settings.ThrottleWindow < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "Fetch time-out and throttle limit must be positive, the intervals not negative.");
        }

        return settings;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            // From here on FetchAsync throws, so no new fetch can start after the cancellation
            // below; a second Dispose returns above.
            _disposed = true;
        }

        // Done outside the lock, since cancelling can run callbacks on this thread. It comes
        // before the client is disposed, so a running fetch is told to stop first.
        _disposing.Cancel();
        _http.Dispose();
    }

    /// <summary>
    /// Only the kind of the default decides what a remote value must look like; the different
    /// number types of the language all count as Number.
    /// </summary>
    private enum ValueKind
    {
        String,
        Number,
        Boolean,
    }

    /// <summary>
    /// Holds the text next to its kind, so that ConfigValue can read defaults and remote values in
    /// the same way while Fits still knows the expected type.
    /// </summary>
    private readonly record struct DefaultValue(string Text, ValueKind Kind);
}
