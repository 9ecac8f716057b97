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
public sealed class RemoteConfigService : IDisposable
{
    public const string LocalDocumentName = "remote-config.json";

    /// <summary>Largest document accepted, from a server or the file.</summary>
    public const int MaxDocumentBytes = 256 * 1024;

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
    private readonly CancellationTokenSource _disposing = new();
    private readonly object _gate = new();
    private readonly Dictionary<string, DefaultValue> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _active = new(StringComparer.Ordinal);

    private RemoteConfigSettings _settings;
    private bool _loaded;
    private LastFetchStatus _status = LastFetchStatus.NoFetchYet;
    private FetchFailureReason _reason;
    private DateTime _fetchTime = DateTime.MinValue;
    private DateTime _throttledUntil = DateTime.MinValue;
    private bool _pendingActivation;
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
        var converted = new Dictionary<string, DefaultValue>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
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
                return _active.Keys.Union(_defaults.Keys, StringComparer.Ordinal).ToList();
            }
        }
    }

    private async Task FetchCoreAsync(TimeSpan cacheExpiration, CancellationToken ct)
    {
        try
        {
            ct.ThrowIfCancellationRequested();
            var now = _clock.UtcNow;
            if (cacheExpiration > TimeSpan.Zero && UseCache(now, cacheExpiration))
            {
                return;
            }

            CheckThrottle(now);
            var document = await ReadDocumentAsync(now, ct).ConfigureAwait(true);
            var values = Parse(document);
            Store(values, now);
        }
        catch (RemoteConfigFetchException ex)
        {
            Fail(ex.Reason);
            // A game without any remote source set up is not broken: say so, but not as an error.
            if (ex.NoSource)
            {
                _log?.Line("Remote config: " + ex.Message);
            }
            else
            {
                _log?.Error("Remote config: " + ex.Message);
            }

            throw;
        }
        catch (OperationCanceledException)
        {
            Fail(FetchFailureReason.Error);
            throw;
        }
        catch (Exception ex)
        {
            Fail(FetchFailureReason.Error);
            _log?.Error($"Remote config: fetch failed: {ex.GetType().Name}: {ex.Message}");
            throw new RemoteConfigFetchException(FetchFailureReason.Error, "Fetch failed: " + ex.Message, ex);
        }
    }

    private bool UseCache(DateTime now, TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            if (_fetchTime == DateTime.MinValue || now - _fetchTime >= cacheExpiration || now < _fetchTime)
            {
                return false;
            }

            _status = LastFetchStatus.Success;
            _reason = FetchFailureReason.None;
        }

        SaveState();
        return true;
    }

    private void CheckThrottle(DateTime now)
    {
        RemoteConfigSettings settings;
        lock (_gate)
        {
            settings = _settings;
            if (now < _throttledUntil)
            {
                throw Throttled(_throttledUntil);
            }
        }

        var cutoff = SdkTime.ToText(now - settings.ThrottleWindow);
        var oldest = _database.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "DELETE FROM remote_config_fetch_log WHERE time <= $cutoff; SELECT COUNT(*), MIN(time) FROM remote_config_fetch_log;";
            cmd.Parameters.AddWithValue("$cutoff", cutoff);
            string? first = null;
            long count;
            using (var r = cmd.ExecuteReader())
            {
                r.Read();
                count = r.GetInt64(0);
                first = r.IsDBNull(1) ? null : r.GetString(1);
            }

            if (count >= settings.ThrottleLimit)
            {
                return first;
            }

            using var insert = c.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT INTO remote_config_fetch_log (time) VALUES ($now)";
            insert.Parameters.AddWithValue("$now", SdkTime.ToText(now));
            insert.ExecuteNonQuery();
            return null;
        });

        if (oldest is not null && SdkTime.TryFromText(oldest, out var oldestTime))
        {
            var until = oldestTime + settings.ThrottleWindow;
            lock (_gate)
            {
                _throttledUntil = until;
            }

            throw Throttled(until);
        }
    }

    private static RemoteConfigFetchException Throttled(DateTime until) =>
        new(FetchFailureReason.Throttled, $"fetch throttled until {SdkTime.ToText(until)}.");

    private async Task<string> ReadDocumentAsync(DateTime now, CancellationToken ct)
    {
        var settings = Settings;
        if (!string.IsNullOrWhiteSpace(settings.ServerUrl))
        {
            return await ReadFromServerAsync(settings, now, ct).ConfigureAwait(true);
        }

        if (_configFolder is not null)
        {
            var path = Path.Combine(_configFolder, LocalDocumentName);
            try
            {
                // Only a regular file, only so long: a FIFO or a device here would hang the fetch.
                return RegularFile.ReadAllText(path, MaxDocumentBytes);
            }
            catch (FileNotFoundException)
            {
                // No local document: no source at all.
            }
            catch (FileTooLargeException)
            {
                throw new RemoteConfigFetchException(FetchFailureReason.Error, $"{LocalDocumentName} is larger than {MaxDocumentBytes} bytes.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new RemoteConfigFetchException(FetchFailureReason.Error, $"{LocalDocumentName} could not be read: {ex.Message}");
            }
        }

        throw new RemoteConfigFetchException(FetchFailureReason.Error,
            $"no source: no server address is set and there is no {LocalDocumentName} in the configuration folder.", noSource: true);
    }

    private async Task<string> ReadFromServerAsync(RemoteConfigSettings settings, DateTime now, CancellationToken ct)
    {
        if (!Uri.TryCreate(settings.ServerUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new RemoteConfigFetchException(FetchFailureReason.Error, "the server address is not an http or https address.");
        }

        // The query and the user part may carry an access key: logs name the server without them.
        var shown = new UriBuilder(uri) { UserName = "", Password = "" }.Uri.GetLeftPart(UriPartial.Path);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(settings.FetchTimeout);
        try
        {
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(true);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var wait = response.Headers.RetryAfter?.Delta
                    ?? (response.Headers.RetryAfter?.Date is { } date ? date.UtcDateTime - now : TimeSpan.FromSeconds(60));
                var until = now + (wait > TimeSpan.Zero ? wait : TimeSpan.FromSeconds(60));
                lock (_gate)
                {
                    _throttledUntil = until;
                }

                throw Throttled(until);
            }

            if (!response.IsSuccessStatusCode)
            {
                throw new RemoteConfigFetchException(FetchFailureReason.Error, $"HTTP {(int)response.StatusCode} from {shown}.");
            }

            if (response.Content.Headers.ContentLength > MaxDocumentBytes)
            {
                throw new RemoteConfigFetchException(FetchFailureReason.Error, $"the answer of {shown} is larger than {MaxDocumentBytes} bytes.");
            }

            return await ReadLimitedAsync(response.Content, shown, timeout.Token).ConfigureAwait(true);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            throw new RemoteConfigFetchException(FetchFailureReason.Error, $"{shown} did not answer within {settings.FetchTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s.");
        }
        catch (HttpRequestException ex)
        {
            throw new RemoteConfigFetchException(FetchFailureReason.Error, $"could not reach {shown}: {ex.Message}", ex);
        }
    }

    private static async Task<string> ReadLimitedAsync(HttpContent content, string shown, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(true);
        var buffer = new byte[MaxDocumentBytes + 1];
        var total = 0;
        int n;
        while (total < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(total), ct).ConfigureAwait(true)) > 0)
        {
            total += n;
        }

        if (total > MaxDocumentBytes)
        {
            throw new RemoteConfigFetchException(FetchFailureReason.Error, $"the answer of {shown} is larger than {MaxDocumentBytes} bytes.");
        }

        return Encoding.UTF8.GetString(buffer, 0, total);
    }

    private Dictionary<string, string> Parse(string document)
    {
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(document, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException ex)
        {
            throw new RemoteConfigFetchException(FetchFailureReason.Error, $"the document is not JSON ({ex.Message}).", ex);
        }

        using (json)
        {
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new RemoteConfigFetchException(FetchFailureReason.Error, $"the document is a JSON {json.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of keys and values.");
            }

            Dictionary<string, DefaultValue> defaults;
            lock (_gate)
            {
                defaults = new Dictionary<string, DefaultValue>(_defaults, StringComparer.Ordinal);
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in json.RootElement.EnumerateObject())
            {
                var text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.TryGetDouble(out var d) && double.IsFinite(d) ? p.Value.GetRawText() : null,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };

                string? problem = null;
                if (p.Name.Length == 0)
                {
                    problem = "an empty key";
                }
                else if (text is null)
                {
                    problem = p.Value.ValueKind == JsonValueKind.Number ? "not a finite number" : $"a JSON {p.Value.ValueKind.ToString().ToLowerInvariant()}, not a plain value";
                }
                else if (defaults.TryGetValue(p.Name, out var def) && !Fits(def.Kind, text))
                {
                    problem = def.Kind == ValueKind.Number ? "not a finite number" : "not true or false";
                }

                if (problem is not null)
                {
                    _log?.Error($"Remote config: value of \"{Shorten(p.Name)}\" ignored: {Shorten(p.Value.GetRawText())} is {problem}.");
                    continue;
                }

                values[p.Name] = text!;
            }

            return values;
        }
    }

    private void Store(Dictionary<string, string> values, DateTime now)
    {
        _database.InTransaction((c, tx) =>
        {
            using (var clear = c.CreateCommand())
            {
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM remote_config_fetched";
                clear.ExecuteNonQuery();
            }

            using var insert = c.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT INTO remote_config_fetched (key, value) VALUES ($key, $value)";
            var key = insert.Parameters.Add("$key", SqliteType.Text);
            var value = insert.Parameters.Add("$value", SqliteType.Text);
            foreach (var (k, v) in values)
            {
                key.Value = k;
                value.Value = v;
                insert.ExecuteNonQuery();
            }

            return 0;
        });

        lock (_gate)
        {
            _fetchTime = now;
            _status = LastFetchStatus.Success;
            _reason = FetchFailureReason.None;
            _pendingActivation = true;
        }

        SaveState();
    }

    private bool Activate()
    {
        lock (_gate)
        {
            EnsureLoaded();
            if (!_pendingActivation)
            {
                return false;
            }
        }

        var fetched = _database.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "DELETE FROM remote_config_active; INSERT INTO remote_config_active (key, value) SELECT key, value FROM remote_config_fetched; " +
                "INSERT INTO remote_config_state (name, value) VALUES ($name, '0') ON CONFLICT(name) DO UPDATE SET value = excluded.value;";
            cmd.Parameters.AddWithValue("$name", StatePendingActivation);
            cmd.ExecuteNonQuery();
            return ReadTable(c, tx, "remote_config_fetched");
        });

        lock (_gate)
        {
            _active.Clear();
            foreach (var (k, v) in fetched)
            {
                _active[k] = v;
            }

            _pendingActivation = false;
        }

        return true;
    }

    private void Fail(FetchFailureReason reason)
    {
        lock (_gate)
        {
            _status = LastFetchStatus.Failure;
            _reason = reason;
        }

        try
        {
            SaveState();
        }
        catch (Exception ex) when (ex is SqliteException or ObjectDisposedException or InvalidOperationException)
        {
            // The fetch has failed already; its outcome is still told by the task and the info.
        }
    }

    private void SaveState()
    {
        string status, reason, fetchTime, throttled, pending;
        lock (_gate)
        {
            status = ((int)(_status == LastFetchStatus.Pending ? LastFetchStatus.NoFetchYet : _status)).ToString(CultureInfo.InvariantCulture);
            reason = ((int)_reason).ToString(CultureInfo.InvariantCulture);
            fetchTime = _fetchTime == DateTime.MinValue ? "" : SdkTime.ToText(_fetchTime);
            throttled = _throttledUntil == DateTime.MinValue ? "" : SdkTime.ToText(_throttledUntil);
            pending = _pendingActivation ? "1" : "0";
        }

        _database.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO remote_config_state (name, value) VALUES ($name, $value) ON CONFLICT(name) DO UPDATE SET value = excluded.value";
            var name = cmd.Parameters.Add("$name", SqliteType.Text);
            var value = cmd.Parameters.Add("$value", SqliteType.Text);
            foreach (var (n, v) in new[] { (StateStatus, status), (StateReason, reason), (StateFetchTime, fetchTime), (StateThrottledUntil, throttled), (StatePendingActivation, pending) })
            {
                name.Value = n;
                value.Value = v;
                cmd.ExecuteNonQuery();
            }

            return 0;
        });
    }

    /// <summary>Reads the kept state once; a database that cannot be read leaves the defaults in force.</summary>
    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        try
        {
            var (state, active) = _database.Run(c => (ReadTable(c, null, "remote_config_state"), ReadTable(c, null, "remote_config_active")));
            foreach (var (k, v) in active)
            {
                _active[k] = v;
            }

            if (state.TryGetValue(StateStatus, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var si) && Enum.IsDefined((LastFetchStatus)si))
            {
                _status = (LastFetchStatus)si;
            }

            if (state.TryGetValue(StateReason, out var r) && int.TryParse(r, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ri) && Enum.IsDefined((FetchFailureReason)ri))
            {
                _reason = (FetchFailureReason)ri;
            }

            if (state.TryGetValue(StateFetchTime, out var f) && SdkTime.TryFromText(f, out var ft))
            {
                _fetchTime = ft;
            }

            if (state.TryGetValue(StateThrottledUntil, out var t) && SdkTime.TryFromText(t, out var tt))
            {
                _throttledUntil = tt;
            }

            _pendingActivation = state.TryGetValue(StatePendingActivation, out var p) && p == "1";
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _log?.Error($"Remote config: kept values could not be read: {ex.Message}");
        }
    }

    private static Dictionary<string, string> ReadTable(SqliteConnection c, SqliteTransaction? tx, string table)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = table switch
        {
            "remote_config_state" => "SELECT name, value FROM remote_config_state",
            "remote_config_active" => "SELECT key, value FROM remote_config_active",
            _ => "SELECT key, value FROM remote_config_fetched",
        };
        using var r = cmd.ExecuteReader();
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        while (r.Read())
        {
            d[r.GetString(0)] = r.GetString(1);
        }

        return d;
    }

    private static bool Fits(ValueKind kind, string text) => kind switch
    {
        ValueKind.Number => ConfigValue.IsFiniteNumber(text, out _),
        ValueKind.Boolean => bool.TryParse(text, out _),
        _ => true,
    };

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

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    private static RemoteConfigSettings Validate(RemoteConfigSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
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

            _disposed = true;
        }

        _disposing.Cancel();
        _http.Dispose();
    }

    private enum ValueKind
    {
        String,
        Number,
        Boolean,
    }

    private readonly record struct DefaultValue(string Text, ValueKind Kind);
}
