using System.Globalization;

namespace Velmora;

/// <summary>A parsed command line: the command, its options, and what went wrong, if anything.</summary>
public sealed class CommandLine
{
    public string Command { get; private init; } = "play";
    public Dictionary<string, string> Options { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Flags { get; } = new(StringComparer.Ordinal);
    public string? Error { get; private init; }

    /// <summary>Plain words after the command (the address of "open").</summary>
    public List<string> Arguments { get; } = new();

    // options every command takes, then each command's own; a trailing '!' marks a flag without a value
    static readonly string[] Common = ["data-dir", "seed", "json!"];
    static readonly Dictionary<string, string[]> PerCommand = new()
    {
        ["play"] = ["scene", "width", "height", "quick-action"],
        ["open"] = ["scene", "width", "height"],
        ["screenshot"] = ["scene", "frames", "out", "width", "height", "aim", "spin", "show-spin!", "pull", "shoot"],
        ["shot"] = ["angle", "power", "spin", "rack-x", "balls"],
        ["autoplay"] = ["matches", "window!"],
        ["help"] = [],
    };

    public const string Usage = """
        usage: velmora [command] [options]
          (no command)                  play in a window, the menu first
          screenshot --scene NAME --frames N --out FILE.png [--width W --height H]
                                        run a scene in the window for N frames and save the last as PNG
              [--aim DEG] [--spin X,Y [--show-spin]] [--pull P | --shoot P]
                                        ...playing the match like a player first (scene game_main)
          shot --angle DEG --power P [--spin X,Y] [--rack-x X] [--balls "N:x,z;..."]
                                        simulate one shot headless and print what happened
          autoplay [--matches N] [--seed S] [--window]
                                        play N matches (seeds S, S+1, ...) with the built-in bot; one line each
          open URL                      hand the game a deep link, as a desktop launcher does: to the game
                                        running on the data folder, else starting it on that link
          --quick-action NAME           run a launcher's quick action ("Gift", "Facebook") the same way
          help                          show this text
        common options:  --data-dir DIR   --seed N   --json
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        int i = 0;
        var command = "play";
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            command = args[0];
            i = 1;
        }
        if (args.Count > 0 && args[0] is "--help" or "-h") return new CommandLine { Command = "help" };
        if (!PerCommand.TryGetValue(command, out var own))
            return new CommandLine { Command = command, Error = $"unknown command '{command}'" };
        var known = Common.Concat(own).ToArray();
        var cl = new CommandLine { Command = command };
        for (; i < args.Count; i++)
        {
            var a = args[i];
            if (command == "open" && !a.StartsWith("--", StringComparison.Ordinal))
            {
                cl.Arguments.Add(a);
                continue;
            }
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
                return Fail(command, $"unexpected argument '{a}'");
            var name = a[2..];
            string? inlineValue = null;
            var eq = name.IndexOf('=');
            if (eq >= 0) { inlineValue = name[(eq + 1)..]; name = name[..eq]; }
            if (known.Contains(name + "!")) { cl.Flags.Add(name); continue; }
            if (!known.Contains(name)) return Fail(command, $"unknown option '--{name}' for '{command}'");
            var value = inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
            if (value == null) return Fail(command, $"option '--{name}' needs a value");
            cl.Options[name] = value;
        }
        return cl;
    }

    static CommandLine Fail(string command, string error) => new() { Command = command, Error = error };

    public string? Get(string name) => Options.GetValueOrDefault(name);

    /// <summary>An integer option in [min, max]; records an error message when it is not one.</summary>
    public bool TryGetInt(string name, int min, int max, int fallback, out int value, out string? error)
    {
        error = null;
        value = fallback;
        if (!Options.TryGetValue(name, out var text)) return true;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = $"--{name} must be a whole number from {min} to {max}, not '{text}'";
            return false;
        }
        return true;
    }
}
