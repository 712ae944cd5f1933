using Velmora.Engine;

namespace Velmora.Services.Tournex;

public sealed partial class LocalTournex
{
    public void Update() => outbox.Drain();

    /// <summary>Background answers not yet queued for <see cref="Update"/>.</summary>
    public int PendingWork => background.Pending;

    /// <summary>Waits (up to the timeout) for background answers and pumps them; true when nothing is left.</summary>
    public bool RunPending(TimeSpan timeout) => outbox.DrainUntilIdle(background, timeout);

    void Post(Action action, string what)
    {
        if (disposed) { Log.Warning("[Tournex] " + what + " dropped: the platform is closed"); return; }
        outbox.Enqueue(action);
    }

    /// <summary>
    /// Runs work on a worker after the response delay, one piece after another in call order; the
    /// callback it returns goes to the pump.
    /// </summary>
    void RunLater(string what, Func<Action> work)
    {
        if (disposed) { Log.Warning("[Tournex] " + what + " dropped: the platform is closed"); return; }
        background.Begin();
        var delay = options.ResponseDelay;
        lock (workGate)
        {
            workTail = workTail.ContinueWith(async _ =>
            {
                try
                {
                    if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);
                    Action callback;
                    try { callback = work(); }
                    catch (Exception ex)
                    {
                        Log.Error("[Tournex] " + what + " failed: " + ex.Message);
                        callback = () => { };
                    }
                    outbox.Enqueue(callback);
                }
                finally { background.End(); }
            }, TaskScheduler.Default).Unwrap();
        }
    }
}
