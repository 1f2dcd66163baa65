using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CityDrive.Testing;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port, one answer per connection. Routes answer
/// with fixed bytes, hang until released, or redirect. It stops on Dispose, and by itself after
/// a minute so a forgotten one cannot outlive the test run. The platform's and the scripts'
/// web tests share it.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(1));
    private readonly ConcurrentDictionary<string, Route> _routes = new();
    private int _requests;

    public LocalHttpServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>Requests that reached the server, whatever their path.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Waits, at most <paramref name="limit"/>, for this many requests to reach the server; fails naming what it waited for.</summary>
    public void WaitForRequests(int count, TimeSpan limit) =>
        Assert.True(SpinWait.SpinUntil(() => Requests >= count, limit), $"waited {limit.TotalSeconds} s for {count} request(s) to reach the server");

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Serve(string path, byte[] body, int status = 200, string contentType = "application/octet-stream", bool sendLength = true) =>
        _routes[path] = new Route(status, body, contentType, sendLength, null, null);

    public void Redirect(string path, string location, int status = 302) =>
        _routes[path] = new Route(status, Array.Empty<byte>(), "text/plain", true, location, null);

    /// <summary>Reads the request and answers only when the returned gate is opened; never, if it is not.</summary>
    public TaskCompletionSource Gate(string path, byte[] body, string contentType = "application/octet-stream")
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _routes[path] = new Route(200, body, contentType, true, null, gate);
        return gate;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? path = await ReadRequestPath(stream);
                if (path == null) return;
                Interlocked.Increment(ref _requests);
                if (!_routes.TryGetValue(path, out Route? route)) route = new Route(404, "not here"u8.ToArray(), "text/plain", true, null, null);
                if (route.Gate != null) await route.Gate.Task.WaitAsync(_stop.Token);
                var head = new StringBuilder($"HTTP/1.1 {route.Status} {Reason(route.Status)}\r\nContent-Type: {route.ContentType}\r\nConnection: close\r\n");
                if (route.SendLength) head.Append($"Content-Length: {route.Body.Length}\r\n");
                if (route.Location != null) head.Append($"Location: {route.Location}\r\n");
                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
                await stream.WriteAsync(route.Body, _stop.Token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server stopped; the connection just closes.
            }
        }
    }

    private async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        byte[] buffer = new byte[1024];
        while (head.Length < 16 * 1024 && !head.ToString().Contains("\r\n\r\n"))
        {
            int read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0) return null;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        string[] requestLine = head.ToString().Split("\r\n", 2)[0].Split(' ');
        return requestLine.Length >= 2 ? requestLine[1] : null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        404 => "Not Found",
        _ => "Status",
    };

    private sealed record Route(int Status, byte[] Body, string ContentType, bool SendLength, string? Location, TaskCompletionSource? Gate);
}
