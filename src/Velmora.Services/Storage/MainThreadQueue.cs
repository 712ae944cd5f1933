using System.Collections.Concurrent;
using Velmora.Engine;

namespace Velmora.Services.Storage;

/// <summary>
/// Answers made on background threads, waiting for the game's thread. Any thread may add; only the
/// game's thread drains, once a frame, so no other thread ever runs game code.
/// </summary>
internal sealed class MainThreadQueue(string logPrefix)
{
    readonly ConcurrentQueue<Action> queue = new();

    public bool IsEmpty => queue.IsEmpty;

    public void Enqueue(Action action) => queue.Enqueue(action);

    /// <summary>Runs what is queued now; what those actions queue runs at the next drain. A failing action is logged.</summary>
    public void Drain()
    {
        if (queue.IsEmpty) return;
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) { Log.Error(logPrefix + " a callback failed: " + ex.GetType().Name + ": " + ex.Message); }
        }
    }

    /// <summary>Drains until <paramref name="work"/> has nothing on its way and the queue is empty, or the timeout passes; true when nothing is left.</summary>
    public bool DrainUntilIdle(BackgroundWork work, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            Drain();
            if (work.Pending == 0 && IsEmpty) return true;
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(1);
        }
    }
}

/// <summary>Pumps a service once a frame, at the start of the frame, so its answers reach game code on the game's thread.</summary>
public class ServicePump(Action update, int order) : IEngineSystem
{
    public FrameStages Stages => FrameStages.Input;
    public int Order => order;

    public void OnStage(FrameStage stage, Runtime runtime) => update();
}
