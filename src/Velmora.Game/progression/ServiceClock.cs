using System.Collections;
using Velmora.Engine;
using Velmora.Engine.Timing;
using Velmora.Services.TimeService;

namespace Velmora.Game.progression;

/// <summary>
/// The time-service clock of one menu visit: asked once when the menu starts, then advanced by the
/// frame's game time. It never falls back to the device's clock: until the service has answered, and for
/// the rest of a visit in which it could not be reached, <see cref="IsKnown"/> stays false and nothing
/// timed can be claimed. Daily rewards and the daily spin share it.
/// </summary>
public sealed class ServiceClock : Component
{
    /// <summary>What the player is told when the time service cannot be reached.</summary>
    public const string UnreachableMessage = "Can't reach the time server";

    double sinceAnswer;
    DateTime answered;
    bool asked;

    /// <summary>The service has answered during this visit.</summary>
    public bool IsKnown { get; private set; }

    /// <summary>The request failed; why, in the log's words. Null while waiting or after an answer.</summary>
    public string? Error { get; private set; }

    /// <summary>The time service's UTC time now (only meaningful while <see cref="IsKnown"/>).</summary>
    public DateTime UtcNow => DateTime.SpecifyKind(answered.AddSeconds(sinceAnswer), DateTimeKind.Utc);

    /// <summary>The clock of the scene now running, made on first use.</summary>
    public static ServiceClock Ensure()
    {
        var existing = SceneObject.FindFirstOfType<ServiceClock>(includeInactive: true);
        if (existing.IsAlive()) return existing!;
        return new SceneObject("ServiceClock").AddComponent<ServiceClock>();
    }

    protected override void OnFirstFrame() => Ask();

    /// <summary>Sends the one request of this visit (a second call does nothing).</summary>
    public void Ask()
    {
        if (asked) return;
        asked = true;
        StartRoutine(FetchRealDateTime());
    }

    IEnumerator FetchRealDateTime()
    {
        var source = TimeServices.Current;
        if (source == null) { Fail("no time service is set up"); yield break; }
        var task = source.FetchAsync();
        yield return new WaitUntil(() => task.IsCompleted);
        var answer = task.IsCompletedSuccessfully ? task.Result : TimeAnswer.Failed(task.Exception?.GetBaseException().Message ?? "the request was cancelled");
        if (!answer.Ok) { Fail(answer.Error ?? "unknown error"); yield break; }
        answered = answer.UtcTime!.Value;
        sinceAnswer = 0;
        IsKnown = true;
        Log.Info("Real Date and Time: " + UtcNow.ToString("O", StoredDate.Culture));
    }

    void Fail(string error)
    {
        Error = error;
        Log.Error("Error fetching date and time: " + error);
    }

    protected override void OnFrame()
    {
        if (IsKnown) sinceAnswer += Time.DeltaTime;
    }
}
