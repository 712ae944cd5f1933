/*
 * Queues a fresh batch of local notifications through the current NotificationService each time
 * the component reaches its first frame. OnFirstFrame clears the old schedule, then calls five
 * small senders, which differ only in their text lists, delay and repeat interval. All of them go
 * through Send, which picks a title and a text at random and turns the delay into a due time
 * counted from Now. The tip senders first get their delay from Draw, so delays and texts come from
 * the same random source.
 */
using Velmora.Engine;
using Velmora.Services.Notifications;

namespace Velmora.Game.frontend;

/// <summary>
/// Schedules the local notifications on its first frame: everything scheduled before is cancelled, then
/// a return reminder 29 days ahead, three playing tips at random delays and a reminder 5 days ahead that
/// repeats weekly, so the schedule always counts from the last launch.
/// </summary>
public sealed class Notification : Component
{
    public const string Channel = "default_channel";
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    /// <summary>The device's local time; the system clock unless a test sets it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>The random source of the delays and texts.</summary>
    public Random random = new();

    // the first tip's range is in hours; the second's and third's in days, as their names say
    public int protip1_min_hours, protip1_max_hours;
    public int protip2_min_days, protip2_max_days;
    public int protip3_min_days, protip3_max_days;

    /// <summary>
    /// Titles and texts are picked independently, so any title can appear above any text and the
    /// two lists need not match in length or order.
    /// </summary>
    public List<string> ProtipsTitles =
    [
        "🎱 Pro Tip 🎱", "🟢 Pro Tip 🟢", "🥇 Pro Tip 🥇", "🔵 Pro Tip 🔵", "🌟 Pro Tip 🌟", "⚫ Pro Tip ⚫",
        "🏆 Pro Tip 🏆", "🔴 Pro Tip 🔴", "🎱 Cue Tip 🎱", "🎯 Pro Tip 🎯", "🧠 Pro Tip 🧠",
    ];

    public List<string> Protipsbodies =
    [
        "Maximize Multipliers! 🎱 Always aim for the pocket with the highest multiplier to boost your score.",
        "Plan Ahead! 🔮 Watch the multiplier rotation and set up your shot for where the big bonus will land next.",
        "Power-Up Timing! ⚡ Don’t waste power-ups—use them when the multiplier is high for maximum effect.",
        "Stay in Control! 🎯 Don’t rush shots—accuracy matters more than speed when chasing big multipliers.",
        "Use Extra Time Wisely! ⏱️ A time power-up gives you breathing room—line up tricky multiplier shots.",
        "Chain Rewards! 💰 Combine power-ups with multipliers to unlock massive score boosts.",
        "Adapt to Rotation! 🔄 The multiplier moves—always think one step ahead to keep the advantage.",
        "Pick Smart Power-Ups! 🧠 Some matches need extra points, others need extra time—choose wisely.",
        "Don’t Force Shots! 🛑 Missing a ball costs more than skipping a risky multiplier shot.",
        "Master the Flow! 🌊 Learn the multiplier cycle so you’re always ready for the jackpot pocket.",
        "Save the Best for Last! 🏆 Keep a powerful bonus for when the 10x multiplier comes around.",
    ];

    /// <summary>
    /// Shared by the 29-day return reminder and the weekly one, so an edit here or in D30Bodies
    /// changes both.
    /// </summary>
    public List<string> D30Titles =
    [
        "Your Next Shot Is Lined Up! 🎱", "Big Pots, Bigger Rewards! 💵", "Your Pool Journey Continues! 💰",
        "Keep Sinking, Keep Winning! 🎯", "Climb the Pool Rankings! 🏅", "Ready for a Trick Shot Challenge? 🎱✨",
        "Aiming Secret to Pot More 💡", "Pool Challenge Accepted! 💪", "Unlock the Champion’s Cue! 🏆",
        "Play Like a Pool Pro! 🤫", "Break First, Win Faster! 💥",
    ];

    public List<string> D30Bodies =
    [
        "You’re just one shot away from unlocking a new achievement! Line it up and sink it! 💪",
        "New matches, bigger prizes! 🏆 What are you waiting for? Log in and start potting balls for real cash.",
        "Skill pays off—literally! Aim smart, sink big, and collect real rewards! 🎉",
        "New month, new goals! 📆 Break the rack today and earn a sweet bonus to kickstart your progress.",
        "The thrill of victory is just a game away! Will you claim the next big pot?",
        "Are you a Pool champion in the making? Play now and prove it! 🏆",
        "Your Pool Journey is heating up! Sink balls, win big, and collect those rewards! 💸",
        "Your high score is calling... 🔝 Can you beat your own record on the table? Jump back in and find out!",
        "Only the best Pool players 🎖️ clear every challenge! Can you? 💪",
        "Every rack is a lesson! Master new shots and become unstoppable! 🎯",
        "Every break is a new chance to win! Stay sharp and clear the table! 💰",
    ];

    protected override void OnFirstFrame()
    {
        var service = NotificationService.Current;
        if (service == null)
        {
            Log.Warning("[Notification] No notification service is set up; nothing is scheduled");
            return;
        }
        // Cancelling has to come before the sends: without it each launch would add another batch
        // to the old one, and after them it would wipe out the new batch.
        service.CancelAll();
        SENDD30();
        SendProTip1();
        SendProTip2();
        SendProTip3();
        SENDD7();
    }

    public void SENDD30() => Send("the return reminder", D30Titles, D30Bodies, TimeSpan.FromDays(29), TimeSpan.Zero);

    /// <summary>
    /// The delay is drawn before Send picks its texts, so a seeded source is used up in the order
    /// delay, title, text. With both bounds left at 0 the delay is zero and the tip is due at once.
    /// </summary>
    public void SendProTip1() => Send("the first tip", ProtipsTitles, Protipsbodies, TimeSpan.FromHours(Draw(protip1_min_hours, protip1_max_hours)), TimeSpan.Zero);

    public void SendProTip2() => Send("the second tip", ProtipsTitles, Protipsbodies, TimeSpan.FromDays(Draw(protip2_min_days, protip2_max_days)), TimeSpan.Zero);

    public void SendProTip3() => Send("the third tip", ProtipsTitles, Protipsbodies, TimeSpan.FromDays(Draw(protip3_min_days, protip3_max_days)), TimeSpan.Zero);

    /// <summary>
    /// The first one is due 5 days after the launch and the repeat interval is 7 days, giving days
    /// 5, 12, 19 and so on until a later launch cancels it.
    /// </summary>
    public void SENDD7() => Send("the weekly reminder", D30Titles, D30Bodies, TimeSpan.FromDays(5), TimeSpan.FromDays(7));

    /// <summary>A whole number from <paramref name="min"/> (included) to <paramref name="max"/> (excluded); equal bounds give that bound.</summary>
    int Draw(int min, int max)
    {
        // Random.Next throws when the upper bound is below the lower, so a reversed range such as
        // 5 to 2 is caught here and yields 5.
        if (max < min)
        {
            Log.Warning($"[Notification] A delay range runs backwards ({min} to {max}); using {min}");
            return min;
        }
        // Bounds 2 and 5 give 2, 3 or 4.
        return random.Next(min, max);
    }

    void Send(string what, List<string>? titles, List<string>? bodies, TimeSpan after, TimeSpan repeat)
    {
        // A null list counts as empty. Returning here keeps random.Next(0) from giving index 0
        // into an empty list, which would throw and stop the sends that follow in OnFirstFrame.
        if (titles is not { Count: > 0 } || bodies is not { Count: > 0 })
        {
            Log.Warning("[Notification] " + what + " is not sent: its list of " + (titles is not { Count: > 0 } ? "titles" : "texts") + " is empty");
            return;
        }
        var title = titles[random.Next(titles.Count)];
        var body = bodies[random.Next(bodies.Count)];
        // The service is looked up again because the senders are public and can be called without
        // the check in OnFirstFrame; with no service the request is dropped without a log entry.
        NotificationService.Current?.Send(new NotificationRequest(Channel, title, body, SmallIcon, LargeIcon, Now() + after, repeat));
    }
}
