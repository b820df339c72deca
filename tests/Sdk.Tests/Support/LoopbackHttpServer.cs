/*
 * Provides a small scripted HTTP server for tests that need a backend on the local machine.
 * AcceptLoop hands each connection to its own Serve task, which parses the request, records it in
 * Requests, takes the next entry from Responses or the default, and writes it out. A test queues
 * its answers before the client calls, since they are used up in order of arrival. Dispose ends
 * the loop and closes the connections kept open by hanging answers.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Sdk.Tests;

/// <summary>One request as the server received it.</summary>
public sealed record ReceivedRequest(string Method, string Target, Dictionary<string, string> Headers, string Body)
{
    public string Path => Target.Split('?')[0];
    /// <summary>
    /// Splits at the first question mark: "/a?x=1" gives "x=1", "/a?" gives an empty string and
    /// "/a" gives null.
    /// </summary>
    public string? Query => Target.Contains('?') ? Target[(Target.IndexOf('?') + 1)..] : null;
    /// <summary>
    /// Serve stores header names in lower case, so lowering the name here makes the lookup ignore
    /// case.
    /// </summary>
    public string? Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out var v) ? v : null;
}

/// <summary>
/// A scripted answer: a status and body, or no answer at all (the connection is held until the
/// server stops). Extra header lines may be added; a filler body of FillerBytes bytes is streamed
/// in place of Body, with or without its Content-Length.
/// </summary>
public sealed record ScriptedResponse(int Status, string Body = "", bool Hang = false)
{
    public IReadOnlyList<string> ExtraHeaders { get; init; } = Array.Empty<string>();
    public long FillerBytes { get; init; }
    public bool DeclareLength { get; init; } = true;

    public static ScriptedResponse Json(int status, string body) => new(status, body);
    /// <summary>
    /// The status 0 is never sent, because Serve returns before writing anything when Hang is set.
    /// </summary>
    public static ScriptedResponse NeverAnswer() => new(0, Hang: true);
    public static ScriptedResponse Redirect(int status, string location) => new(status) { ExtraHeaders = new[] { "Location: " + location } };
    public static ScriptedResponse Filler(long bytes, bool declareLength) => new(200) { FillerBytes = bytes, DeclareLength = declareLength };
}

/// <summary>A raw HTTP/1.1 server on 127.0.0.1 and a free port. Answers from a queue (200 "{}" when empty); stops when disposed.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _cts = new();
    /// <summary>
    /// Clients left open by hanging answers. Serve tasks add to it and Dispose empties it, both
    /// under its lock.
    /// </summary>
    private readonly List<TcpClient> _held = new();

    public LoopbackHttpServer()
    {
        // Port 0 lets the system pick a free port, which can be read only once the listener has
        // started.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _cts.CancelAfter(TimeSpan.FromSeconds(60)); // stops by itself if a test never disposes it
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseAddress => "http://127.0.0.1:" + Port;
    public ConcurrentQueue<ScriptedResponse> Responses { get; } = new();
    /// <summary>The answer when the queue is empty.</summary>
    public ScriptedResponse Default { get; set; } = new(200, "{}");
    /// <summary>Bytes of filler bodies written so far.</summary>
    public long FillerWritten => Interlocked.Read(ref _fillerWritten);
    /// <summary>
    /// Updated by serving tasks while a test may be reading it, hence the Interlocked access.
    /// </summary>
    private long _fillerWritten;
    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    private async Task AcceptLoop()
    {
        while (!_cts.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_cts.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow or held connection does not stop the next one from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        bool hold = false;
        try
        {
            client.ReceiveTimeout = 5000;
            var stream = client.GetStream();
            var head = await ReadHead(stream);
            if (head is null) return;
            var lines = head.Split("\r\n");
            var first = lines[0].Split(' ');
            var headers = new Dictionary<string, string>();
            foreach (var l in lines.Skip(1))
            {
                int c = l.IndexOf(':');
                if (c > 0) headers[l[..c].Trim().ToLowerInvariant()] = l[(c + 1)..].Trim();
            }
            int length = headers.TryGetValue("content-length", out var cl) ? int.Parse(cl) : 0;
            var body = new byte[length];
            int read = 0;
            // One read may return just part of the body, so it loops. If the client closes early,
            // the part received is what gets recorded.
            while (read < length)
            {
                int n = await stream.ReadAsync(body.AsMemory(read, length - read), _cts.Token);
                if (n == 0) break;
                read += n;
            }
            // Recorded before any answer is sent, so a client that has its reply can rely on the
            // request being in the queue.
            Requests.Enqueue(new ReceivedRequest(first[0], first[1], headers, Encoding.UTF8.GetString(body, 0, read)));
            var response = Responses.TryDequeue(out var r) ? r : Default;
            if (response.Hang)
            {
                hold = true;
                lock (_held) _held.Add(client);
                return;
            }
            var bytes = Encoding.UTF8.GetBytes(response.Body);
            long replyLength = response.FillerBytes > 0 ? response.FillerBytes : bytes.Length;
            var reply = new StringBuilder($"HTTP/1.1 {response.Status} {Reason(response.Status)}\r\nContent-Type: application/json\r\n");
            if (response.DeclareLength) reply.Append($"Content-Length: {replyLength}\r\n");
            foreach (var h in response.ExtraHeaders) reply.Append(h).Append("\r\n");
            // Each connection serves one request. Closing it also marks the end of the body when
            // no Content-Length was declared.
            reply.Append("Connection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(reply.ToString()), _cts.Token);
            if (response.FillerBytes > 0)
            {
                var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
                // Sends 64 KB pieces, with the last one trimmed: 100,000 bytes go out as 65,536
                // and then 34,464.
                for (long sent = 0; sent < replyLength; sent += chunk.Length)
                {
                    int n = (int)Math.Min(chunk.Length, replyLength - sent);
                    await stream.WriteAsync(chunk.AsMemory(0, n), _cts.Token);
                    Interlocked.Add(ref _fillerWritten, n);
                }
            }
            else await stream.WriteAsync(bytes, _cts.Token);
            await stream.FlushAsync(_cts.Token);
        }
        catch (Exception) { }
        finally
        {
            // A held client must stay open past this method; Dispose closes it later.
            if (!hold) client.Dispose();
        }
    }

    /// <summary>
    /// Reads one byte at a time so as not to swallow the start of the body, which Serve reads from
    /// the same stream. Returns the text before the blank line, or null if the client closes first
    /// or 65,536 bytes pass without one.
    /// </summary>
    private async Task<string?> ReadHead(NetworkStream stream)
    {
        var buf = new List<byte>();
        var one = new byte[1];
        while (buf.Count < 65536)
        {
            int n = await stream.ReadAsync(one, _cts.Token);
            if (n == 0) return null;
            buf.Add(one[0]);
            int c = buf.Count;
            if (c >= 4 && buf[c - 4] == '\r' && buf[c - 3] == '\n' && buf[c - 2] == '\r' && buf[c - 1] == '\n')
                return Encoding.ASCII.GetString(buf.ToArray(), 0, c - 4);
        }
        return null;
    }

    private static string Reason(int s) => s switch { 200 => "OK", 302 => "Found", 307 => "Temporary Redirect", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };

    /// <summary>A loopback port with nothing listening (a refused connection).</summary>
    public static int ClosedPort()
    {
        // Binding briefly finds a free port, and stopping the listener releases it before the
        // number is returned.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling ends pending accepts, reads and writes; the held clients have no operation
        // running, so they are closed by hand.
        _cts.Cancel();
        _listener.Stop();
        lock (_held) { foreach (var c in _held) c.Dispose(); _held.Clear(); }
    }
}
