/*
 * Gives HTTP client tests a real local endpoint with a fixed status, body and headers. The
 * constructor opens the port and starts Serve in the background, which takes one connection at a
 * time, reads the request headers, counts the request, and then replies or holds the connection
 * open. Dispose cancels that loop and waits for it briefly.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lintas.Game.Tests;

/// <summary>A tiny HTTP server on 127.0.0.1 answering every request the same way; counts requests.</summary>
internal sealed class TestHttpServer : IDisposable
{
    readonly TcpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly Task _loop;
    /// <summary>
    /// Written by the serving task and read from test threads, hence the Interlocked and Volatile
    /// access.
    /// </summary>
    int _requests;
    readonly string _headers;

    /// <param name="status">status code; 0 means accept the connection and never answer.</param>
    /// <param name="headers">further header lines, each ending in CRLF (a Location for a redirect).</param>
    public TestHttpServer(int status, string body, string headers = "")
    {
        _headers = headers;
        // Port 0 lets the system pick a free one, so servers can run side by side; the number is
        // known only after Start.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(() => Serve(status, body));
    }

    public int Port { get; }
    public string Host => "127.0.0.1:" + Port;
    public int Requests => Volatile.Read(ref _requests);

    async Task Serve(int status, string body)
    {
        var held = new List<TcpClient>();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var request = new StringBuilder();
                // One read may bring only part of the headers, so text is gathered until the blank
                // line that ends them, or until the client closes.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Counted before replying, so a client that has its answer finds itself in
                // Requests.
                Interlocked.Increment(ref _requests);
                if (status == 0)
                {
                    held.Add(client); // keep it open, say nothing
                    continue;
                }
                // Content-Length counts bytes, not characters, so the body is encoded first.
                var bytes = Encoding.UTF8.GetBytes(body);
                var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\n{_headers}Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(bytes, _stop.Token);
                client.Dispose();
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
        finally
        {
            foreach (var c in held) c.Dispose();
        }
    }

    /// <summary>A port on which nothing listens.</summary>
    public static int FreePort()
    {
        // Binding reveals a port the system considers free, and stopping releases it, so
        // connections there are refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling ends a pending accept or read; the wait is bounded so a stuck loop cannot
        // hang the test run.
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
