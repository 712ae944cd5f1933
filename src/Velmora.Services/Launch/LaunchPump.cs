using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Services.Launch;

/// <summary>
/// At the start of a frame, a few times a second, takes the launcher's requests from the inbox: a deep
/// link is activated on <see cref="AppLinks"/>, a quick action waits there for its handler.
/// </summary>
public sealed class LaunchPump(LaunchInbox inbox, AppLinks links) : IEngineSystem
{
    /// <summary>How often the inbox is looked at.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(250);

    readonly Stopwatch since = Stopwatch.StartNew();
    bool first = true;

    public FrameStages Stages => FrameStages.Input;
    public int Order => SystemOrder.LaunchPump;

    public void OnStage(FrameStage stage, Runtime runtime)
    {
        if (!first && since.Elapsed < Interval) return;
        first = false;
        since.Restart();
        Deliver(inbox.TakeAll(), links);
    }

    public static void Deliver(IReadOnlyList<LaunchRequest> requests, AppLinks links)
    {
        foreach (var r in requests)
        {
            if (r.Kind == LaunchKind.Link) links.Activate(r.Value);
            else links.RequestQuickAction(r.Value);
        }
    }
}
