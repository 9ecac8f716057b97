/*
 * Serves canned HTTP replies to tests over loopback. The constructor starts an accept loop, which
 * gives each connection its own ServeAsync task: that reads the request head, records the path,
 * asks Respond for a Reply and writes it out. Recorded paths are shared between those tasks and
 * the test, so they are reached under a lock. Disposal cancels the token that the loop and the
 * tasks use.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Beatrova.Tests.TestSupport;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 with a port of its own, answering every request with what
/// <see cref="Respond"/> gives. One request per connection; it stops when disposed.
/// </summary>
public sealed class TinyHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly List<string> _paths = new();

    public TinyHttpServer(Func<string, Reply> respond)
    {
        Respond = respond;
        // Port 0 lets the system pick a free port, which Port reads back once the listener has
        // started.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _loop = Task.Run(AcceptLoopAsync);
    }

    public TinyHttpServer(string body)
        : this(_ => new Reply(200, body))
    {
    }

    /// <summary>
    /// Read anew for each request, so a test can change the answers while the server runs.
    /// </summary>
    public Func<string, Reply> Respond { get; set; }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path = "/config.json") => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<string> RequestedPaths
    {
        get
        {
            lock (_paths)
            {
                // Copied under the lock, so the caller's list does not change as requests arrive.
                return _paths.ToList();
            }
        }
    }

    public int RequestCount => RequestedPaths.Count;

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            // Not awaited, so a delayed reply does not hold up other connections.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[4096];
                // The head may arrive in several reads; a blank line ends it. A client that closes
                // earlier gets no answer and is not recorded.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0)
                    {
                        return;
                    }

                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                // "GET /config.json HTTP/1.1" gives "/config.json", including any query string.
                var path = request.ToString().Split(' ', 3)[1];
                lock (_paths)
                {
                    // Recorded before Respond runs, so a request counts even when its answer is
                    // delayed or fails.
                    _paths.Add(path);
                }

                var reply = Respond(path);
                if (reply.Delay > TimeSpan.Zero)
                {
                    await Task.Delay(reply.Delay, _stop.Token);
                }

                var body = Encoding.UTF8.GetBytes(reply.Body);
                var head = new StringBuilder();
                head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {reply.Status} Status\r\n");
                head.Append("Content-Type: application/json\r\n");
                // Counts encoded bytes, not characters: "é" is one character but two bytes.
                head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n");
                foreach (var (k, v) in reply.Headers ?? [])
                {
                    head.Append(CultureInfo.InvariantCulture, $"{k}: {v}\r\n");
                }

                head.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception)
            {
                // A test that stops the server mid-answer is fine.
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            // Waits for the accept loop only, and for at most five seconds.
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    public sealed record Reply(int Status, string Body, TimeSpan Delay = default, IReadOnlyList<(string Name, string Value)>? Headers = null);
}
