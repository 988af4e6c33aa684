/*
 * Serves canned answers to download tests from a background loop started by the constructor. Put
 * stores an answer and returns the address to ask for; AcceptAsync hands each connection to its
 * own ServeAsync, which notes the path and sends the stored answer or a 404. The test and the
 * connections run at the same time, so the answers and the request list are concurrent
 * collections. DisposeAsync cancels the shared token, which ends the loop and any stalled answer,
 * and then waits for them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wobblepot.Desktop.Tests.Support;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1, on a port the system picks, for download tests: each path
/// answers with what the test put there, one request per connection. Stops with the test.
/// </summary>
public sealed class LoopbackHttpServer : IAsyncDisposable
{
    /// <summary>One answer: a status, headers, a body, or a stall (no answer until the server stops).</summary>
    public sealed record Answer(int Status, byte[] Body, IReadOnlyDictionary<string, string>? Headers = null, bool Stall = false)
    {
        public static Answer Ok(byte[] body, string type = "image/png") => new(200, body, new Dictionary<string, string> { ["Content-Type"] = type });
        public static Answer Redirect(string location, int status = 302) => new(status, [], new Dictionary<string, string> { ["Location"] = location });
        public static Answer Stalling => new(200, [], Stall: true);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers of parallel tests don't collide. The
    /// number is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keys have no leading slash; Put and ServeAsync both trim it, so "/shirt.png" and "shirt.png"
    /// are the same entry.
    /// </summary>
    private readonly ConcurrentDictionary<string, Answer> _answers = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly Task _loop;

    public LoopbackHttpServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Kept rather than dropped, so that DisposeAsync can wait for the loop and its
        // connections.
        _loop = AcceptAsync();
    }

    public int Port { get; }
    public string Root => $"http://127.0.0.1:{Port}/";
    /// <summary>Paths asked for, in order.</summary>
    public IReadOnlyCollection<string> Requests => _requests;

    public string Put(string path, Answer answer)
    {
        _answers[path.TrimStart('/')] = answer;
        return Root + path.TrimStart('/');
    }

    private async Task AcceptAsync()
    {
        var open = new List<Task>();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited here, or one stalled answer would keep later connections from being
                // served.
                open.Add(ServeAsync(client));
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        // The loop counts as finished only when its connections are, so none still uses the token
        // when it is disposed.
        await Task.WhenAll(open);
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = await ReadHeadAsync(stream);
            if (head is null) return;
            // The second word of the request line is the target: "GET /shirt.png?v=1 HTTP/1.1"
            // gives the path "shirt.png?v=1" and the key "shirt.png".
            var target = head.Split(' ') is { Length: >= 2 } parts ? parts[1] : "/";
            var path = target.TrimStart('/');
            // Noted before the lookup, with its query, so requests that end in a 404 or a stall
            // are counted too.
            _requests.Enqueue(path);
            var key = path.Split('?')[0];
            // The path without its query is tried first, then the whole path, so an answer can
            // also be put for one exact query.
            if (!_answers.TryGetValue(key, out var answer) && !_answers.TryGetValue(path, out answer)) answer = new Answer(404, "missing"u8.ToArray());
            if (answer.Stall)
            {
                // Ends through cancellation, caught below; the client sees the connection close
                // without a byte of answer.
                await Task.Delay(Timeout.Infinite, _stop.Token);
                return;
            }
            var text = new StringBuilder($"HTTP/1.1 {answer.Status} Status\r\nConnection: close\r\n");
            var headers = answer.Headers ?? new Dictionary<string, string>();
            // An answer may bring its own Content-Length, which lets a test announce a size other
            // than the body's.
            if (!headers.ContainsKey("Content-Length")) text.Append($"Content-Length: {answer.Body.Length}\r\n");
            foreach (var (k, v) in headers) text.Append($"{k}: {v}\r\n");
            text.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), _stop.Token);
            await stream.WriteAsync(answer.Body, _stop.Token);
            await stream.FlushAsync(_stop.Token);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Reads byte by byte up to the blank line that ends the headers. Gives null if the client
    /// closes first or 16 KB pass without that line, and the caller then closes without noting a
    /// request.
    /// </summary>
    private static async Task<string?> ReadHeadAsync(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (buffer.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one) == 0) return null;
            buffer.Add(one[0]);
            var n = buffer.Count;
            if (n >= 4 && buffer[n - 4] == '\r' && buffer[n - 3] == '\n' && buffer[n - 2] == '\r' && buffer[n - 1] == '\n')
                return Encoding.ASCII.GetString(buffer.ToArray());
        }
        return null;
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first to release the accept and the stalls. The wait is bounded, so a
        // stuck connection fails the test with a timeout instead of hanging it.
        _stop.Cancel();
        _listener.Stop();
        await _loop.WaitAsync(TimeSpan.FromSeconds(10));
        _stop.Dispose();
    }
}
