namespace Velmora.Engine.Raylib;

/// <summary>
/// Whether opening the sound device is worth trying. On Linux with no sound card, and nothing else set up to
/// take the sound (an ALSA configuration, a sound server), opening it only fills the terminal with the sound
/// library's complaints, so the host runs silently without trying.
/// </summary>
static class SoundCheck
{
    public const string CardsFile = "/proc/asound/cards";

    /// <summary>Why there is no sound to open; null when opening the device should be tried.</summary>
    public static string? NoDeviceReason() => NoDeviceReason(Environment.GetEnvironmentVariable, File.Exists, ReadOrNull);

    internal static string? NoDeviceReason(Func<string, string?> env, Func<string, bool> exists, Func<string, string?> read)
    {
        if (!OperatingSystem.IsLinux()) return null;
        // someone pointed the sound elsewhere (a file, a remote server): let the device try
        if (!string.IsNullOrEmpty(env("ALSA_CONFIG_PATH")) || !string.IsNullOrEmpty(env("PULSE_SERVER"))) return null;
        var home = env("HOME");
        if (!string.IsNullOrEmpty(home) && exists(Path.Combine(home, ".asoundrc"))) return null;
        if (exists("/etc/asound.conf")) return null;
        var runtimeDir = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && (exists(Path.Combine(runtimeDir, "pulse", "native")) || exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return null;
        var cards = read(CardsFile);
        if (cards == null) return "no sound card (" + CardsFile + " is missing)";
        if (string.IsNullOrWhiteSpace(cards) || cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase)) return "no sound card";
        return null;
    }

    static string? ReadOrNull(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}
