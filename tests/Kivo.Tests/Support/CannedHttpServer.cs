/*
 * Listens on a loopback port, hands each parsed request to a delegate and turns the delegate's
 * reply into response bytes, silence or a broken connection. The constructor starts an accept loop
 * that gives each connection its own task, so a held reply does not keep the next client waiting.
 * Such a task reads one request, queues it in Requests, asks the delegate and closes the
 * connection. The waits share one cancellation token, so Dispose ends those still pending.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KivoSdk.Tests.Support;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that records each request and answers as told: a canned reply,
/// no answer at all, or a dropped connection. It stops when disposed.
/// </summary>
public sealed class CannedHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port. The real number exists only after Start, so Port
    /// and Url are read after construction.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Received, Reply> _reply;

    public CannedHttpServer(Func<Received, Reply> reply)
    {
        _reply = reply;
        _listener.Start();
        // The loop's awaits resume on the synchronization context current here, if there is one,
        // so that context must keep running its posts for the server to answer.
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path = "") => $"http://127.0.0.1:{Port}/{path}";

    public ConcurrentQueue<Received> Requests { get; } = new();

    public sealed record Received(string Method, string Path, string? ContentType, string Body);

    public enum Kind
    {
        Answer,
        Hang,
        Drop,
    }

    /// <param name="After">The answer waits for this task first: the test says when it may go.</param>
    public sealed record Reply(Kind Kind, int Status = 200, string Body = "", string ContentType = "application/json", Task? After = null)
    {
        public static Reply Hang() => new(Kind.Hang);

        public static Reply Drop() => new(Kind.Drop);
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Serve(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var received = await ReadRequest(stream);
                // Queued before the delegate runs, so a request that is then hung or dropped still
                // counts as received.
                Requests.Enqueue(received);
                var reply = _reply(received);
                if (reply.After is { } after)
                {
                    // The token ends this wait on disposal even when the test never completes the
                    // task.
                    await after.WaitAsync(_stop.Token);
                }
                switch (reply.Kind)
                {
                    case Kind.Hang:
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        break;
                    case Kind.Drop:
                        // Lingering for zero seconds makes the close at the end of the using block
                        // reset the connection, so the client sees a failure and not an orderly
                        // end.
                        client.Client.LingerState = new LingerOption(true, 0);
                        break;
                    default:
                        // Content-Length must count UTF-8 bytes, not characters: "é" is one
                        // character but two bytes.
                        var body = Encoding.UTF8.GetBytes(reply.Body);
                        var head = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Status")}\r\nContent-Type: {reply.ContentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                        await stream.WriteAsync(body, _stop.Token);
                        break;
                }
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task<Received> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        // Reading single bytes stops exactly after the blank line, which leaves the whole body in
        // the stream for the counted loop below.
        var one = new byte[1];
        while (!EndsWithBlankLine(buffer))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0)
            {
                throw new IOException("closed");
            }
            buffer.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = lines.Skip(1).Where(l => l.Contains(':'))
            .ToDictionary(l => l[..l.IndexOf(':')].Trim(), l => l[(l.IndexOf(':') + 1)..].Trim(), StringComparer.OrdinalIgnoreCase);
        int length = headers.TryGetValue("Content-Length", out var n) ? int.Parse(n) : 0;
        var body = new byte[length];
        int read = 0;
        // One read may return only part of the body, so the loop goes on until Content-Length is
        // met. If the client closes early, the bytes that came are kept.
        while (read < length)
        {
            int got = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
            if (got == 0)
            {
                break;
            }
            read += got;
        }
        return new Received(first[0], first[1], headers.GetValueOrDefault("Content-Type"), Encoding.UTF8.GetString(body, 0, read));
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
