/*
 * Fetches the remote configuration document and hands its values to storage. FetchCoreAsync drives
 * the steps in a fixed order: the cache check, the throttle check, reading from the server or the
 * local file, parsing, then Store. A step that cannot go on throws, and FetchCoreAsync records the
 * failure before the exception reaches the caller. The fetch state is shared with the storage half
 * of the class and guarded by _gate, which is held only for short reads and writes of fields, not
 * across a download or a transaction.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Beatrova.Platform.Log;
using Beatrova.Platform.Resources;
using Microsoft.Data.Sqlite;

namespace Beatrova.Platform.Sdk.RemoteConfig;

/// <summary>Fetching: the cache and the throttle, reading the document from the settings folder's file or the server (with a size limit), and parsing it.</summary>
public sealed partial class RemoteConfigService
{
    private async Task FetchCoreAsync(TimeSpan cacheExpiration, CancellationToken ct)
    {
        try
        {
            ct.ThrowIfCancellationRequested();
            // Read once: the cache check, the throttle and the stored fetch time all use the
            // moment the fetch began, however long the download takes.
            var now = _clock.UtcNow;
            // A zero or negative expiration skips the cache and forces a real fetch, which the
            // throttle can still refuse.
            if (cacheExpiration > TimeSpan.Zero && UseCache(now, cacheExpiration))
            {
                return;
            }

            // Comes after the cache check, so a cached answer uses up none of the allowed fetches,
            // and before the read, so an attempt that fails later still counts.
            CheckThrottle(now);
            var document = await ReadDocumentAsync(now, ct).ConfigureAwait(true);
            var values = Parse(document);
            // Reached only with a parsed document, so a bad answer leaves the previously fetched
            // values in place.
            Store(values, now);
        }
        catch (RemoteConfigFetchException ex)
        {
            // Also saves a new _throttledUntil, which CheckThrottle and ReadFromServerAsync set in
            // memory only.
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
            // A cancelled fetch is recorded as a plain error, but the caller still gets the
            // cancellation itself, not a RemoteConfigFetchException.
            Fail(FetchFailureReason.Error);
            throw;
        }
        catch (Exception ex)
        {
            // Catches what the steps did not translate themselves, such as a database error, so
            // that apart from cancellation callers meet one exception type.
            Fail(FetchFailureReason.Error);
            _log?.Error($"Remote config: fetch failed: {ex.GetType().Name}: {ex.Message}");
            throw new RemoteConfigFetchException(FetchFailureReason.Error, "Fetch failed: " + ex.Message, ex);
        }
    }

    private bool UseCache(DateTime now, TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            // With an expiration of 12 hours and a fetch at 10:00, 21:59 is answered from the
            // cache and 22:00 is not. A fetch time in the future means the clock was set back; the
            // cache is then refused, or it could stay valid far too long.
            if (_fetchTime == DateTime.MinValue || now - _fetchTime >= cacheExpiration || now < _fetchTime)
            {
                return false;
            }

            // A cached answer counts as a success and clears an earlier failure, but _fetchTime
            // stays, so using the cache does not prolong it.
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
            // A known wait is answered from memory, without touching the database or the fetch
            // log.
            if (now < _throttledUntil)
            {
                throw Throttled(_throttledUntil);
            }
        }

        // The SQL below compares times as text, so the text form must sort in time order.
        var cutoff = SdkTime.ToText(now - settings.ThrottleWindow);
        // Returns null when the fetch may go ahead and has been logged, or the oldest logged time
        // when the limit is reached. Pruning, counting and logging share one transaction, so the
        // count cannot change before the new row is added.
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

            // A refused attempt is not logged, so repeated tries do not lengthen the wait.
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
            // The wait ends when the oldest fetch leaves the window. With a window of one hour and
            // an oldest fetch at 10:05, that is 11:05; at that moment the cutoff is 10:05 and the
            // "<=" in the DELETE removes the row, which frees a place.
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
        // A server address takes precedence: if the server fails, the local document is not tried
        // instead.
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

        // noSource makes FetchCoreAsync log this as an ordinary line, though the task still
        // faults.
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
        // Cancels when the caller does or when the timeout runs out, and covers reading the body
        // as well as waiting for the headers.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(settings.FetchTimeout);
        try
        {
            // Returns once the headers are in, so the size can be checked before the body is
            // downloaded.
            using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(true);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                // Retry-After holds either a number of seconds or a date; the date is turned into
                // a span from now, and without the header the wait is 60 seconds.
                var wait = response.Headers.RetryAfter?.Delta
                    ?? (response.Headers.RetryAfter?.Date is { } date ? date.UtcDateTime - now : TimeSpan.FromSeconds(60));
                // A date already past gives a negative wait, say -10 seconds, and is replaced by
                // 60 seconds so that the throttle takes effect.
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

            // An early refusal only: without a Content-Length the comparison with null is false,
            // and ReadLimitedAsync enforces the limit while reading.
            if (response.Content.Headers.ContentLength > MaxDocumentBytes)
            {
                throw new RemoteConfigFetchException(FetchFailureReason.Error, $"the answer of {shown} is larger than {MaxDocumentBytes} bytes.");
            }

            // Awaited here rather than returned as a task, so the response and the timeout live
            // until the body is read and the catch blocks below see its errors.
            return await ReadLimitedAsync(response.Content, shown, timeout.Token).ConfigureAwait(true);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // The filter admits only cancellations the caller did not ask for, so this is the
            // timeout; the caller's own goes on to FetchCoreAsync.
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
        // One byte more than allowed: filling it proves the body is too long without reading the
        // rest, while a body of exactly MaxDocumentBytes still passes.
        var buffer = new byte[MaxDocumentBytes + 1];
        var total = 0;
        int n;
        // A read may return fewer bytes than asked for, so it repeats until the stream ends or the
        // buffer is full.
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
            // Nesting deeper than 16 levels also throws JsonException and rejects the whole
            // document.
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
                // A copy, so the values are checked and logged without holding the lock.
                defaults = new Dictionary<string, DefaultValue>(_defaults, StringComparer.Ordinal);
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in json.RootElement.EnumerateObject())
            {
                // Numbers keep their raw text, so 1.50 stays "1.50"; one beyond the range of a
                // double, such as 1e999, becomes null, as do JSON null, arrays and objects.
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
                    // A bad value costs only its own key; the rest of the document is still used.
                    _log?.Error($"Remote config: value of \"{Shorten(p.Name)}\" ignored: {Shorten(p.Value.GetRawText())} is {problem}.");
                    continue;
                }

                // Text is not null here, since null always sets a problem. For a repeated key the
                // last usable value wins: {"a":1,"a":2} gives "2".
                values[p.Name] = text!;
            }

            return values;
        }
    }
}
