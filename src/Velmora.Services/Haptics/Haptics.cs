namespace Velmora.Services.Haptics;

/// <summary>
/// Haptic feedback on the desktop: a global switch and named clips. A pulse is recorded and raised as
/// an event (the game may show it as a small screen shake); nothing plays while the switch is off.
/// </summary>
public static class Haptics
{
    /// <summary>The global receiver: clips play only while it is on.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Raised with the clip's name for every pulse that played.</summary>
    public static event Action<string>? Pulsed;

    /// <summary>Pulses that played since the last <see cref="Reset"/>, oldest first.</summary>
    public static IReadOnlyList<string> Played => played;
    static readonly List<string> played = new();

    /// <summary>Plays a clip; whether it played.</summary>
    public static bool Play(string clip)
    {
        if (!Enabled || string.IsNullOrEmpty(clip)) return false;
        if (played.Count >= 256) played.RemoveAt(0);
        played.Add(clip);
        Pulsed?.Invoke(clip);
        return true;
    }

    /// <summary>Back to the start state: on, nothing played, no listeners.</summary>
    public static void Reset()
    {
        Enabled = true;
        played.Clear();
        Pulsed = null;
    }
}
