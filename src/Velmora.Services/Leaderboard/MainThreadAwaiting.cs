/*
 * Lets code await a service task and resume from the service's queue. The compiler takes an
 * awaiter from the awaitable and passes the rest of the method to OnCompleted; Resume posts that
 * continuation once the task ends, and GetResult then delivers the outcome. The service must keep
 * being updated, or the awaiting code stays suspended.
 */
using System.Runtime.CompilerServices;

namespace Velmora.Services.Leaderboard;

/// <summary>
/// Awaiting a service task through <see cref="OnMainThread{T}"/> resumes the awaiting code in the
/// service's <see cref="ILeaderboardService.Update"/>, that is on the game's thread at the start of a
/// frame, never inside the call that awaited.
/// </summary>
public static class MainThreadAwaiting
{
    public static MainThreadAwaitable OnMainThread(this Task task, ILeaderboardService service) => new(task, service);

    public static MainThreadAwaitable<T> OnMainThread<T>(this Task<T> task, ILeaderboardService service) => new(task, service);

    /// <summary>
    /// The continuation is posted whether the task succeeded, failed or was cancelled. Running
    /// synchronously is cheap here because the callback only posts; the default scheduler keeps it
    /// independent of the caller's.
    /// </summary>
    internal static void Resume(Task task, ILeaderboardService service, Action continuation) =>
        task.ContinueWith(static (_, state) =>
        {
            var (s, c) = ((ILeaderboardService, Action))state!;
            s.Post(c);
        }, (service, continuation), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}

public readonly struct MainThreadAwaitable
{
    readonly Task task;
    readonly ILeaderboardService service;

    public MainThreadAwaitable(Task task, ILeaderboardService service) { this.task = task; this.service = service; }

    public Awaiter GetAwaiter() => new(task, service);

    public readonly struct Awaiter : INotifyCompletion
    {
        readonly Task task;
        readonly ILeaderboardService service;

        public Awaiter(Task task, ILeaderboardService service) { this.task = task; this.service = service; }

        /// <summary>
        /// Reports false even for a finished task, so the continuation goes through Post and does
        /// not run inline.
        /// </summary>
        public bool IsCompleted => false;
        public void OnCompleted(Action continuation) => MainThreadAwaiting.Resume(task, service, continuation);
        /// <summary>
        /// The task has ended by the time the continuation runs, so this does not block; it
        /// rethrows the original exception, not an AggregateException.
        /// </summary>
        public void GetResult() => task.GetAwaiter().GetResult();
    }
}

public readonly struct MainThreadAwaitable<T>
{
    readonly Task<T> task;
    readonly ILeaderboardService service;

    public MainThreadAwaitable(Task<T> task, ILeaderboardService service) { this.task = task; this.service = service; }

    public Awaiter GetAwaiter() => new(task, service);

    public readonly struct Awaiter : INotifyCompletion
    {
        readonly Task<T> task;
        readonly ILeaderboardService service;

        public Awaiter(Task<T> task, ILeaderboardService service) { this.task = task; this.service = service; }

        public bool IsCompleted => false;
        public void OnCompleted(Action continuation) => MainThreadAwaiting.Resume(task, service, continuation);
        public T GetResult() => task.GetAwaiter().GetResult();
    }
}
