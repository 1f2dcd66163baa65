namespace CityDrive.Platform;

/// <summary>
/// Work on a worker thread that a routine waits for: a download, a decode. The outcome is handed
/// to the main thread and becomes visible at the start of a frame, so a routine that yields the
/// request resumes in that same frame and nothing a script sees changes in the middle of a frame.
/// </summary>
public abstract class MediaRequest : IAsyncOperation, IDisposable
{
    private readonly World _world;
    private readonly CancellationTokenSource _cancel = new();
    private int _sent;
    private int _disposed;
    private float _progress;

    private protected MediaRequest(World world) => _world = world;

    /// <summary>Set on the main thread when the outcome arrives.</summary>
    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : Volatile.Read(ref _progress);

    public RequestResult Result { get; private set; } = RequestResult.InProgress;

    /// <summary>What went wrong, in a sentence; empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>Stops the work if it still runs; the request then ends as a connection error.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _cancel.Cancel();
    }

    /// <summary>Starts the work; a request is sent once.</summary>
    private protected void Start()
    {
        if (Interlocked.Exchange(ref _sent, 1) != 0) throw new InvalidOperationException("A request is sent only once.");
        CancellationToken cancel = _cancel.Token;
        _ = Task.Run(() => Work(cancel));
    }

    /// <summary>Runs on a worker thread; failures it expects come back as an outcome, not as exceptions.</summary>
    private protected abstract Task<Outcome> RunAsync(CancellationToken cancel);

    /// <summary>Runs on the main thread with a successful outcome, before <see cref="IsDone"/> turns true.</summary>
    private protected abstract void Publish();

    private protected void ReportProgress(float fraction) => Volatile.Write(ref _progress, Math.Clamp(fraction, 0f, 1f));

    private async Task Work(CancellationToken cancel)
    {
        Outcome outcome;
        try
        {
            outcome = await RunAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            outcome = new Outcome(RequestResult.ConnectionError, "the request was cancelled");
        }
        catch (Exception ex)
        {
            // A decoder or a library failing in a way nobody foresaw still ends the request.
            outcome = new Outcome(RequestResult.DataProcessingError, $"{ex.GetType().Name}: {ex.Message}");
        }
        _world.MainThread.Post(() => Complete(outcome));
    }

    private void Complete(Outcome outcome)
    {
        if (outcome.Result == RequestResult.Success) Publish();
        Result = outcome.Result;
        Error = outcome.Error;
        IsDone = true;
    }

    private protected readonly record struct Outcome(RequestResult Result, string Error)
    {
        public static Outcome Success => new(RequestResult.Success, "");
    }
}
