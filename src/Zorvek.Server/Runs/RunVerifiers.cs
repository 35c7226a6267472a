using Microsoft.Extensions.Logging;
using Zorvek.Server.Hosting;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Runs;

/// <summary>
/// The workers that re-simulate queued runs: each a thread of its own with the game loaded apart
/// (<see cref="IsolatedGame"/>), taking the oldest queued run from the store under a lease. A run
/// is played within the time limit (past it: "bad_replay"); one whose worker's process ended is
/// taken again once its lease is over (or at once at the board's next start when this is its only
/// process), and one that has failed its workers <see cref="MostTries"/> times is judged failed.
/// </summary>
public sealed class RunVerifiers : IAsyncDisposable
{
    public const int MostTries = 3;

    private static readonly TimeSpan s_idlePoll = TimeSpan.FromSeconds(1);

    private readonly RunJudge _judge;
    private readonly TimeSpan _timeLimit;
    private readonly TimeProvider _clock;
    private readonly ILogger _log;
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stopping = new();

    public RunVerifiers(RunJudge judge, int workers, TimeSpan timeLimit, TimeProvider clock, ILogger log)
    {
        _judge = judge;
        _timeLimit = timeLimit;
        _clock = clock;
        _log = log;
        _threads = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            int n = i + 1;
            _threads[i] = new Thread(() => Work(n)) { IsBackground = true, Name = $"run verifier {n}" };
        }
        judge.Queued = Wake;
    }

    /// <summary>Runs judged since the start, by verdict (for the benchmark and the tests).</summary>
    public int Judged => _judged;
    private int _judged;

    public void Start()
    {
        foreach (var thread in _threads) thread.Start();
    }

    /// <summary>A run was queued: one idle worker looks at once.</summary>
    public void Wake()
    {
        if (_wake.CurrentCount < _threads.Length) _wake.Release();
    }

    private void Work(int n)
    {
        IsolatedGame? game = null;
        var stopping = _stopping.Token;
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                if (ClaimOne() is not { } claimed)
                {
                    _wake.Wait(s_idlePoll, stopping);
                    continue;
                }
                game ??= new IsolatedGame($"run verifier {n}");
                Verify(game, claimed.Submission, claimed.Tries, stopping);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested) { }
            catch (StoreUnavailableException e)
            {
                _log.VerifierStoreUnreachable(n, e.InnerException?.Message ?? e.Message);
                stopping.WaitHandle.WaitOne(s_idlePoll);
            }
            catch (Exception e)
            {
                _log.VerifierFailed(e, n);
                stopping.WaitHandle.WaitOne(s_idlePoll);
            }
        }
    }

    private (SubmissionRecord Submission, int Tries)? ClaimOne()
    {
        var now = _clock.GetUtcNow();
        // The lease outlasts the time limit, so a live worker's run is never taken from it.
        return _judge.Store.ClaimQueuedAsync(now, now + _timeLimit + TimeSpan.FromSeconds(30), _stopping.Token).AsTask().GetAwaiter().GetResult();
    }

    private void Verify(IsolatedGame game, SubmissionRecord submission, int tries, CancellationToken stopping)
    {
        if (tries > MostTries || submission.Replay == null)
        {
            _judge.FailAsync(submission, $"the run could not be re-simulated (tried {tries - 1} times)", CancellationToken.None).AsTask().GetAwaiter().GetResult();
            return;
        }
        string answer;
        using (var limit = CancellationTokenSource.CreateLinkedTokenSource(stopping))
        {
            limit.CancelAfter(_timeLimit);
            // A daily run's ghost is drawn from the server's own playing of it.
            try { answer = submission.Day != null ? game.VerifyWithGhost(submission.Replay, limit.Token) : game.Verify(submission.Replay, limit.Token); }
            catch (OperationCanceledException) when (!stopping.IsCancellationRequested)
            {
                _judge.FailAsync(submission, $"the run took longer than {_timeLimit.TotalSeconds:0} s to re-simulate", CancellationToken.None).AsTask().GetAwaiter().GetResult();
                Interlocked.Increment(ref _judged);
                return;
            }
        }
        var (verdict, decided) = _judge.DecideAsync(submission, answer, CancellationToken.None).AsTask().GetAwaiter().GetResult();
        Interlocked.Increment(ref _judged);
        _log.RunJudged(submission.Id, submission.Username, verdict, decided ? "" : " (judged already)");
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync();
        foreach (var thread in _threads)
            if (thread.IsAlive) await Task.Run(() => thread.Join(TimeSpan.FromSeconds(10)));
        _stopping.Dispose();
        _wake.Dispose();
    }
}
