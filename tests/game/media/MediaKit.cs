using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.Media;

/// <summary>Test data and helpers of the media scripts' tests.</summary>
internal static class MediaKit
{
    /// <summary>4 × 4 pixels of RGB (200, 30, 40).</summary>
    public static readonly byte[] RedPng = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAQAAAAECAIAAAAmkwkpAAAAEElEQVR42mM4IacBRwzEcQDBAxDhXItBgQAAAABJRU5ErkJggg==");

    /// <summary>4097 × 1 pixels: one more than a texture may have on a side.</summary>
    public static readonly byte[] TooWidePng = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAEAEAAAABCAIAAAA+gZcVAAAAJElEQVR42u3BMQ0AAAACIF/7FzaHG5ACAAAAAAAAAAAAAAAPBngysCtXqG26AAAAAElFTkSuQmCC");

    /// <summary>16 × 16 pixels of RGB (30, 160, 220).</summary>
    public static readonly byte[] BlueJpeg = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAQABADASIAAhEBAxEB/8QAHwAAAQUBAQEBAQEAAAAAAAAAAAECAwQFBgcICQoL/8QAtRAAAgEDAwIEAwUFBAQAAAF9AQIDAAQRBRIhMUEGE1FhByJxFDKBkaEII0KxwRVS0fAkM2JyggkKFhcYGRolJicoKSo0NTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqDhIWGh4iJipKTlJWWl5iZmqKjpKWmp6ipqrKztLW2t7i5usLDxMXGx8jJytLT1NXW19jZ2uHi4+Tl5ufo6erx8vP09fb3+Pn6/8QAHwEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoL/8QAtREAAgECBAQDBAcFBAQAAQJ3AAECAxEEBSExBhJBUQdhcRMiMoEIFEKRobHBCSMzUvAVYnLRChYkNOEl8RcYGRomJygpKjU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6goOEhYaHiImKkpOUlZaXmJmaoqOkpaanqKmqsrO0tba3uLm6wsPExcbHyMnK0tPU1dbX2Nna4uPk5ebn6Onq8vP09fb3+Pn6/9oADAMBAAIRAxEAPwAooor+0D/Oc//Z");

    /// <summary>The platform tests' MP3 fixture: half a second of two sine tones in stereo.</summary>
    public static byte[] ToneMp3()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "tests", "platform", "Media", "Fixtures", "tone.mp3");
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        throw new InvalidOperationException("The MP3 fixture is not in this checkout.");
    }

    public static string NewFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "citydrive-media-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Runs frames, giving worker threads a moment between them, until the condition holds; fails after the bound.</summary>
    public static void FramesUntil(TestWorld t, Func<bool> condition, int maxFrames = 1500)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Thread.Sleep(5);
            t.Frame();
        }
        Assert.True(condition(), "the awaited state never came");
    }

    public static void MakeFifo(string path) => Assert.Equal(0, mkfifo(path, 0x1B6));

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}

/// <summary>
/// A tiny HTTP server on 127.0.0.1 and a free port, one answer per connection: fixed bytes, or
/// bytes held back until a gate opens. It stops on Dispose, and by itself after a minute.
/// </summary>
internal sealed class PictureServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(1));
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body, Task Gate)> _routes = new();
    private int _requests;

    public PictureServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Requests => Volatile.Read(ref _requests);

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    public void Serve(string path, byte[] body, int status = 200) => _routes[path] = (status, body, Task.CompletedTask);

    public TaskCompletionSource Gate(string path, byte[] body)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _routes[path] = (200, body, gate.Task);
        return gate;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (true)
            {
                TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Task.Run(() => Answer(client));
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                var head = new StringBuilder();
                byte[] buffer = new byte[1024];
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    int read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                Interlocked.Increment(ref _requests);
                string path = head.ToString().Split(' ')[1];
                (int status, byte[] body, Task gate) = _routes.GetValueOrDefault(path, (404, "not here"u8.ToArray(), Task.CompletedTask));
                await gate.WaitAsync(_stop.Token);
                string reply = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Not Found")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server stopped; the connection just closes.
            }
        }
    }
}
