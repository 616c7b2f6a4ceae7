/*
 * Serves scripted HTTP answers over a plain TcpListener, so a test can send even malformed ones.
 * The constructor starts listening and launches Serve, which accepts one client at a time and
 * passes it to Answer; Answer reads the request head, gives its path to the callback and writes
 * the returned text back unchanged. Each connection gets one answer and is then closed. Dispose
 * cancels the token shared by these steps, stops the listener and waits for the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lintas.Platform.Tests.Device;

/// <summary>
/// An HTTP server on 127.0.0.1 whose answers a test writes as raw heads: the path of each request
/// picks the answer, so one server can redirect, loop and finally answer.
/// </summary>
sealed class RedirectServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side; the number
    /// can be read only after Start.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly Func<string, string> _answer;
    readonly Task _loop;
    int _requests;

    /// <param name="answer">the whole answer (status line, headers, blank line, body) for a request path.</param>
    public RedirectServer(Func<string, string> answer)
    {
        _answer = answer;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string Base => $"http://127.0.0.1:{Port}";
    public int Requests => Volatile.Read(ref _requests);

    public static string Redirect(int status, string? location) =>
        $"HTTP/1.1 {status} Moved\r\n" + (location is null ? "" : $"Location: {location}\r\n") + "Content-Length: 0\r\nConnection: close\r\n\r\n";

    /// <summary>
    /// Content-Length counts bytes, not characters: "é" is one character but two bytes in UTF-8.
    /// </summary>
    public static string Ok(string body) =>
        $"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    async Task Serve()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // A client that drops its connection ends only its own exchange, and the loop goes
                // on to the next one.
                try { await Answer(client); }
                catch (IOException) { }
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    async Task Answer(TcpClient client)
    {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var request = new StringBuilder();
                // The head may arrive in several reads, so text is gathered until the blank line
                // that ends it, or until the client closes.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Counted before the answer is sent, so a test that holds its result already sees
                // this request in Requests.
                Interlocked.Increment(ref _requests);
                string first = request.ToString().Split("\r\n")[0];
                // "GET /start HTTP/1.1" gives "/start"; a line without a second part falls back to
                // "/".
                string path = first.Split(' ') is { Length: >= 2 } parts ? parts[1] : "/";
                await stream.WriteAsync(Encoding.UTF8.GetBytes(_answer(path)), _stop.Token);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
