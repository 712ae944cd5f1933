using System.Collections;
using Velmora.Engine;
using Velmora.Engine.Timing;
using Velmora.Services.TimeService;

namespace Velmora.Game.progression;

/// <summary>
/// The time-service clock of one menu visit: asked once when the menu starts, then advanced by the
/// frame's game time. It never falls back to the device's clock: until the service has answered, and for
/// the rest of a visit in which it could not be reached, <see cref="IsKnown"/> stays false and nothing
/// timed can be claimed. An answer that cannot be the time (see <see cref="WhyImplausible"/>) counts as no
/// answer. Daily rewards and the daily spin share it.
/// </summary>
public sealed class ServiceClock : Component
{
    /// <summary>What the player is told when the time service cannot be reached.</summary>
    public const string UnreachableMessage = "Can't reach the time server";

    /// <summary>How far an answer may lie from the device's clock and still be taken: the device is not trusted
    /// to the day, but a service a year away from it is broken, not right.</summary>
    public static readonly TimeSpan MostDrift = TimeSpan.FromDays(366);
    /// <summary>The span an answer must fall in whatever the device says, far from the ends of the calendar.</summary>
    public static readonly DateTime Earliest = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), Latest = new(2200, 1, 1, 0, 0, 0, DateTimeKind.Utc);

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
        if (WhyImplausible(answer.UtcTime!.Value, DailyRewards.DeviceUtcNow()) is { } absurd) { Fail(absurd); yield break; }
        answered = answer.UtcTime!.Value;
        sinceAnswer = 0;
        IsKnown = true;
        Log.Info("Real Date and Time: " + UtcNow.ToString("O", StoredDate.Culture));
    }

    /// <summary>Why a time-service answer cannot be the time now, or null when it can.</summary>
    public static string? WhyImplausible(DateTime answerUtc, DateTime deviceUtc)
    {
        string Text(DateTime t) => t.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", StoredDate.Culture);
        if (answerUtc < Earliest || answerUtc >= Latest)
            return $"the time service answered {Text(answerUtc)}, which is not a time it can be now";
        // both lie in the calendar, so their difference cannot overflow
        if ((answerUtc - deviceUtc).Duration() > MostDrift)
            return $"the time service answered {Text(answerUtc)}, more than a year from this computer's clock ({Text(deviceUtc)})";
        return null;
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
